using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Input;
using Oskerfell.Engine.Sound;
using Oskerfell.Engine.Tests.Core;

namespace Oskerfell.Engine.Tests.Animation;

public class FrameAllocationTests
{
    [Fact]
    public void Animating_tweening_mixing_and_dragging_allocate_nothing_per_frame()
    {
        var host = new GameHost(new SteppedTime());
        host.SetService(new Oskerfell.Engine.Log.Logger { WriteToConsole = false });
        var controller = new AnimatorController();
        controller.DeclareBool("Fast");
        var layer = controller.AddLayer();
        var sway = layer.AddState("Sway", new AnimationClip("Sway", 2f, looping: true)
            .Position("Model", Interpolation.Smooth, (0f, Vector3.Zero), (1f, Vector3.UnitX), (2f, Vector3.Zero))
            .Rotation("Model", Interpolation.Linear, (0f, Quaternion.Identity), (2f, Quaternion.CreateFromYawPitchRoll(1, 0, 0)))
            .Float<MachineReceiver>("", (r, v) => r.Glow = v, Interpolation.Linear, (0f, 0f), (2f, 1f)));
        sway.AddTransition(layer.AddState("Other")).WhenBool("Fast", true);
        var pin = host.CreateObject("Pin");
        pin.CreateChild("Model");
        pin.Add<MachineReceiver>();
        pin.Add<Animator>(a => a.Controller = controller);
        var source = pin.Add<AudioSource>(s => s.Clip = new AudioClip("music", 8000, new float[80000]));
        source.Play();
        host.Tick(0);
        Tween.MoveLocal(pin, new Vector3(0, 5, 0), 1000f);
        host.CreateObject("Lane").Add<DragArea>();
        InputState.Of(host).Simulate(PointerScript.Drag(new Vector2(10, 10), new Vector2(10, 700), 1000f));

        var buffer = new float[512];
        var withContent = BytesPerFrames(host, buffer);

        // The same engine systems with nothing to do: what the frame loop itself costs.
        var idle = new GameHost(new SteppedTime());
        _ = (AnimationSystem.Of(idle), TweenSystem.Of(idle), AudioMixer.Of(idle), PointerDispatcher.Of(idle));
        var loopOnly = BytesPerFrames(idle, buffer);

        Assert.True(source.IsPlaying && Tween.IsMoving(pin) && PointerDispatcher.Of(host).CurrentPress is not null);
        Assert.Equal(loopOnly, withContent);
    }

    private static long BytesPerFrames(GameHost host, float[] buffer)
    {
        var mixer = AudioMixer.Of(host);
        void Frame()
        {
            host.Tick(0.016f);
            mixer.Mix(buffer, 48000);
        }
        return FrameAllocation.BytesOver(200, Frame);
    }
}
