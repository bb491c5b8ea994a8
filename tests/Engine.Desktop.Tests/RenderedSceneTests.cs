using System.Numerics;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Desktop.Rendering;
using Oskerfell.Engine.Platform;
using Oskerfell.Engine.Rendering;
using Raylib_cs;
using Camera = Oskerfell.Engine.Rendering.Camera;
using Material = Oskerfell.Engine.Rendering.Material;

namespace Oskerfell.Engine.Desktop.Tests;

/// <summary>The 3D pass drawing small scenes of boxes in a real window (under a virtual display in CI), read back as pixels.</summary>
[Collection(RenderedWindowCollection.Name)]
public sealed class RenderedSceneTests(RenderedWindow rendered)
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);
    private static readonly Vector4 Green = new(0, 1, 0, 1);
    private static readonly Vector4 Grey = new(0.8f, 0.8f, 0.8f, 1);
    private static readonly Vector4 Black = new(0, 0, 0, 1);

    private readonly GameHost _host = new(new SteppedTime());
    private Func<int, int, Color> _pixels = (_, _) => default;

    [Fact]
    public void What_is_in_view_is_drawn_where_the_camera_puts_it_and_nothing_else_is_drawn()
    {
        var camera = AddCamera(Vector3.Zero, new Vector3(0, 0, 1));
        AddMoon(new Vector3(0.3f, -1, 0.5f), castShadows: false);
        // A limb posed by the body it hangs from, as a ragdoll's are: drawn at the pose, right of centre.
        var body = _host.CreateObject("Body");
        body.Transform.Position = new Vector3(1, 0, 6);
        body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        var limb = AddBox(body.CreateChild("Limb"), new Vector3(0, 0.5f, 0), new Vector3(0.6f), Red);
        // Behind the eye and far out to the side: nothing of these is in view.
        AddBox(_host.CreateObject("Behind"), new Vector3(0, 0, -5), Vector3.One, Green).Material!.Emissive = new Vector3(0, 0.5f, 0);
        AddBox(_host.CreateObject("Aside"), new Vector3(40, 0, 6), Vector3.One, Green);
        // Its middle is out of view on the left, its scaled length reaches in: drawn.
        var beam = _host.CreateObject("Beam");
        beam.Transform.LocalScale = new Vector3(10, 1, 1);
        AddBox(beam, new Vector3(-0.36f, -0.35f, 4), new Vector3(0.6f, 0.2f, 0.2f), Green);

        Draw();

        var at = Project(camera, limb.Transform.TransformPoint(new Vector3(0, 0.5f, -0.3f)));
        Assert.True(at.X > Screen.X / 2, "+X is on the right of the picture");
        Assert.True(IsMostly(Pixel(at), 0), $"the lit limb at its projected place, found {Pixel(at)}");
        Assert.True(IsBackground(Pixel(new Vector2(Screen.X - at.X, at.Y))), "nothing at its mirror image");
        Assert.True(IsMostly(Pixel(Project(camera, new Vector3(-0.8f, -0.35f, 3.9f))), 1), "the beam reaching in from the left");
        Assert.True(rendered.Scene.LastFrame.DrawCalls == 2, $"{rendered.Scene.LastFrame.DrawCalls} draw calls");

        camera.Transform.Rotation = Camera.LookRotation(new Vector3(0, 0, -1), Vector3.UnitY);
        Draw();
        Assert.True(rendered.Scene.LastFrame.DrawCalls == 1, $"{rendered.Scene.LastFrame.DrawCalls} draw calls turned round");
        Assert.True(IsMostly(Pixel(Screen / 2), 1), "turned round, the box behind is in front");
    }

    /// <summary>From inside a closed box every face is turned away: culled unless its material is double-sided.</summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void Faces_turned_away_are_not_drawn_unless_double_sided(bool inside, bool doubleSided, bool seen)
    {
        AddCamera(inside ? new Vector3(0, 0, 5) : Vector3.Zero, new Vector3(0, 0, 1));
        AddMoon(new Vector3(0.3f, -1, 0.5f), castShadows: false);
        var box = AddBox(_host.CreateObject("Room"), new Vector3(0, 0, 5), new Vector3(4), Red);
        box.Material!.DoubleSided = doubleSided;
        box.Material.Emissive = new Vector3(0.5f, 0, 0);

        Draw();

        Assert.Equal(seen, IsMostly(Pixel(Screen / 2), 0));
        if (!seen) Assert.True(IsBackground(Pixel(Screen / 2)), $"nothing drawn, found {Pixel(Screen / 2)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearer_surface_hides_the_farther_whatever_the_order_and_see_through_ones_blend_over_what_is_behind(bool nearFirst)
    {
        var camera = AddCamera(Vector3.Zero, new Vector3(0, 0, 1));
        AddMoon(new Vector3(0.3f, -1, 0.5f), castShadows: false);
        void Near() => AddBox(_host.CreateObject("Near"), new Vector3(-0.5f, 0, 4), Vector3.One, Green);
        void Far() => AddBox(_host.CreateObject("Far"), new Vector3(0, 0, 8), new Vector3(4, 4, 1), Red);
        if (nearFirst) Near();
        Far();
        if (!nearFirst) Near();
        // Half see-through: one in front of the red wall, one hidden behind it.
        var glass = AddBox(_host.CreateObject("Glass"), new Vector3(1, 0, 4), Vector3.One, new Vector4(0, 0, 1, 0.5f));
        glass.Material!.Transparent = true;
        var hidden = AddBox(_host.CreateObject("Hidden"), new Vector3(-1, 1.2f, 10), new Vector3(1, 1, 0.5f), new Vector4(0, 0, 1, 0.5f));
        hidden.Material!.Transparent = true;

        Draw();

        Assert.True(IsMostly(Pixel(Project(camera, new Vector3(-0.5f, 0, 3.5f))), 1), "the near green box in front of the wall");
        var blended = Pixel(Project(camera, new Vector3(1, 0, 3.5f)));
        Assert.True(blended.R > 40 && blended.B > 40 && blended.G < 30, $"blue glass over the red wall shows both, found {blended}");
        Assert.True(IsMostly(Pixel(Project(camera, new Vector3(-1, 1.2f, 7.5f))), 0), $"the glass behind the wall is hidden");
    }

    /// <summary>
    /// A box hanging over a floor under a light straight above. Every level fills the window the right
    /// way up (the lower ones draw smaller and stretch the picture); the levels with a shadow map darken
    /// the floor under the box; the lowest lights only the first two lamps.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, true)]
    public void Every_quality_level_draws_the_right_way_up_with_shadows_and_lamps_as_the_level_has_them(int level, bool shadows, bool thirdLamp)
    {
        Assert.True(QualitySettings.Of(_host).SetLevel(level));
        var camera = AddCamera(new Vector3(0, 4, 2), new Vector3(0, -4, 6));
        var moon = AddMoon(new Vector3(0, -1, 0), castShadows: true);
        moon.Transform.Position = new Vector3(0, 2, 8);
        moon.Intensity = 0.5f;
        AddBox(_host.CreateObject("Floor"), new Vector3(0, -0.05f, 8), new Vector3(10, 0.1f, 10), Grey);
        AddBox(_host.CreateObject("Caster"), new Vector3(0, 1.5f, 8), Vector3.One, Red);
        AddBox(_host.CreateObject("Marker"), new Vector3(-1.3f, 0.25f, 9.5f), new Vector3(0.5f), Green);
        // Two lamps far from everything come first; the third, low over the floor on the far right, is what shows.
        AddLamp(new Vector3(0, 50, 50));
        AddLamp(new Vector3(0, 50, 60));
        AddLamp(new Vector3(1.5f, 0.4f, 12));

        Draw();

        Assert.True(IsMostly(Pixel(Project(camera, new Vector3(0, 2, 8))), 0), "the red box above the middle");
        Assert.True(IsMostly(Pixel(Project(camera, new Vector3(-1.3f, 0.5f, 9.5f))), 1), "the green marker on the left");
        var shaded = Brightness(Pixel(Project(camera, new Vector3(0, 0, 8))));
        var open = Brightness(Pixel(Project(camera, new Vector3(1.2f, 0, 8))));
        if (shadows) Assert.True(shaded < open * 0.6, $"the floor under the box {shaded:F0}, beside it {open:F0}");
        else Assert.InRange(shaded, open * 0.9, open * 1.1);
        var corner = Brightness(Pixel(Project(camera, new Vector3(1.5f, 0, 12))));
        var otherCorner = Brightness(Pixel(Project(camera, new Vector3(-1.5f, 0, 12))));
        Assert.True(thirdLamp == corner > otherCorner * 1.3, $"the floor under the third lamp {corner:F0}, across from it {otherCorner:F0}");
    }

    private Vector2 Screen => rendered.Window.ScreenSize;

    private Camera AddCamera(Vector3 position, Vector3 forward)
    {
        var camera = _host.CreateObject("Camera").Add<Camera>(c => c.Background = Black);
        camera.Transform.Position = position;
        camera.Transform.Rotation = Camera.LookRotation(forward, Vector3.UnitY);
        return camera;
    }

    private Light AddMoon(Vector3 direction, bool castShadows)
    {
        var moon = _host.CreateObject("Moon").Add<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.CastShadows = castShadows;
        });
        moon.Transform.Rotation = Camera.LookRotation(direction, MathF.Abs(direction.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
        return moon;
    }

    private void AddLamp(Vector3 position)
    {
        var lamp = _host.CreateObject("Lamp").Add<Light>(l =>
        {
            l.Kind = LightKind.Point;
            l.Colour = new Vector3(1, 1, 0.2f);
            l.Intensity = 3;
            l.Range = 2.5f;
        });
        lamp.Transform.Position = position;
    }

    private static MeshRenderer AddBox(SceneObject owner, Vector3 centre, Vector3 size, Vector4 albedo)
    {
        var builder = new MeshBuilder();
        MeshShapes.Box(builder, centre, size);
        var mesh = builder.Build(owner.Name);
        return owner.Add<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = new Material(owner.Name) { Albedo = albedo };
        });
    }

    private void Draw()
    {
        _host.Tick(0);
        // Twice, so both buffers hold the picture whichever one is read.
        rendered.Window.DrawFrame(_host);
        rendered.Window.DrawFrame(_host);
        _pixels = RenderedWindow.ReadScreen();
    }

    private Vector2 Project(Camera camera, Vector3 world) =>
        camera.WorldToScreen(world, Screen) ?? throw new InvalidOperationException($"{world} is behind the camera");

    private Color Pixel(Vector2 at) => _pixels((int)at.X, (int)at.Y);

    private static bool IsBackground(Color c) => c.R < 12 && c.G < 12 && c.B < 12;

    /// <summary>Whether the colour is plainly of the channel (0 red, 1 green, 2 blue).</summary>
    private static bool IsMostly(Color c, int channel)
    {
        int[] rgb = [c.R, c.G, c.B];
        return rgb[channel] > 40 && rgb.Where((_, i) => i != channel).All(v => v * 2 < rgb[channel]);
    }

    private static double Brightness(Color c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
}
