/*
 * Covers the projection of world points to screen pixels and the choice of cameras, lights and
 * renderers offered for drawing. Each test builds its own GameHost on a stepped clock and reads
 * plain values, so no picture is drawn.
 */
using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Rendering;

namespace Oskerfell.Engine.Tests.Rendering;

public class CameraTests
{
    [Fact]
    public void Looking_down_plus_z_shows_plus_x_on_the_right_and_up_at_the_top()
    {
        var host = new GameHost(new SteppedTime());
        var camera = host.CreateObject("Camera").Add<Camera>();
        camera.Transform.Position = new Vector3(0, 1, -2);
        camera.LookAt(new Vector3(0, 1, 10));
        var screen = new Vector2(540, 960);

        // This point lies on the view axis, so it lands at half of 540 by 960, which is (270,
        // 480).
        var centre = camera.WorldToScreen(new Vector3(0, 1, 5), screen)!.Value;
        var right = camera.WorldToScreen(new Vector3(1, 1, 5), screen)!.Value;
        var up = camera.WorldToScreen(new Vector3(0, 2, 5), screen)!.Value;

        Assert.Equal(270, centre.X, 0.01f);
        Assert.Equal(480, centre.Y, 0.01f);
        Assert.True(right.X > centre.X);
        // Screen Y grows downwards, so a higher point has the smaller Y.
        Assert.True(up.Y < centre.Y);
        // The camera stands at z = -2 and looks towards +z, so z = -5 is behind it and has no
        // screen position.
        Assert.Null(camera.WorldToScreen(new Vector3(0, 1, -5), screen));
    }

    [Fact]
    public void Only_active_cameras_lights_and_renderers_are_listed_for_drawing()
    {
        var host = new GameHost(new SteppedTime());
        var first = host.CreateObject("First");
        first.Add<Camera>();
        var second = host.CreateObject("Second");
        var secondCamera = second.Add<Camera>();
        var lamp = host.CreateObject("Lamp");
        lamp.Add<Light>();
        lamp.Add<MeshRenderer>();
        var world = RenderWorld.Of(host);

        // Switched off only after the render world was obtained, so its answers must follow later
        // changes.
        first.SetActive(false);
        lamp.SetActive(false);

        Assert.Same(secondCamera, world.MainCamera);
        Assert.Empty(world.Lights);
        Assert.Empty(world.Renderers);
    }
}
