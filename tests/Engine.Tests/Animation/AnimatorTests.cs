using System.Numerics;
using Oskerfell.Engine.Animation;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;

namespace Oskerfell.Engine.Tests.Animation;

public class AnimatorTests
{
    private readonly GameHost _host;
    private readonly List<(LogType Type, string Message)> _log = new();

    public AnimatorTests()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (message, _, type) => _log.Add((type, message));
        _host = new GameHost(new SteppedTime());
        _host.SetService(logger);
    }

    private void Run(double seconds, float dt)
    {
        var frames = (int)Math.Round(seconds / dt);
        for (var i = 0; i < frames; i++) _host.Tick(dt);
    }

    /// <summary>A machine like the pin setter's: idle until "TidyTrigger", then a 3 s cycle with calls along it, then idle again.</summary>
    private static AnimatorController Machine()
    {
        var controller = new AnimatorController("Machine");
        var layer = controller.AddLayer();
        var idle = layer.AddState("Idle");
        var tidy = layer.AddState("Tidy", new AnimationClip("Tidy", 3f)
            .Event(0f, "Say", "start")
            .Event(0.5f, "RaisePins")
            .Event(2f, "LowerPins")
            .Event(3f, "Done"));
        idle.AddTransition(tidy).WhenTrigger("TidyTrigger");
        tidy.AddTransition(idle).AfterExitTime(1f);
        return controller;
    }

    private (Animator Animator, MachineReceiver Receiver) Build(AnimatorController controller)
    {
        var obj = _host.CreateObject("PinSetter");
        var receiver = obj.Add<MachineReceiver>();
        var animator = obj.Add<Animator>(a => a.Controller = controller);
        _host.Tick(0);
        return (animator, receiver);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.5f)] // frames that land exactly on the event times
    [InlineData(0.7f)]
    [InlineData(10f)] // the whole cycle and more inside one frame
    public void A_triggered_cycle_calls_each_event_once_in_order_and_returns_to_idle(float dt)
    {
        var (animator, receiver) = Build(Machine());
        Assert.True(animator.IsInState("Idle"));

        for (var round = 1; round <= 2; round++)
        {
            animator.SetTrigger("TidyTrigger");
            _host.Tick(dt); // takes the transition; the cycle moves on from the next frame
            Run(Math.Max(dt, 4), dt);
            Assert.True(animator.IsInState("Idle"));
            Assert.False(animator.IsTriggerSet("TidyTrigger"));
            var once = new[] { "start", "RaisePins", "LowerPins", "Done" };
            Assert.Equal(Enumerable.Repeat(once, round).SelectMany(x => x), receiver.Calls);
        }
    }

    [Theory]
    [InlineData(0.1f, 10)]
    [InlineData(0.25f, 10)] // every frame ends exactly on a pass boundary
    [InlineData(3.3f, 9)] // one frame spans three passes and more
    public void A_looping_clip_fires_its_events_once_per_pass(float dt, int frames)
    {
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Sway", new AnimationClip("Sway", 1f, looping: true).Event(0f, "Tick").Event(1f, "Done"));
        var (_, receiver) = Build(controller);

        for (var i = 0; i < frames; i++) _host.Tick(dt);

        var played = dt * frames;
        Assert.Equal((int)Math.Floor(played) + 1, receiver.Calls.Count(c => c == "Tick"));
        Assert.Equal((int)Math.Floor(played), receiver.Calls.Count(c => c == "Done"));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(10f)] // the whole chain inside one frame
    public void Exit_time_chains_hand_over_at_the_exact_point_whatever_the_frame_length(float dt)
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        var a = layer.AddState("A", new AnimationClip("A", 1f).Event(1f, "Done"));
        var b = layer.AddState("B", new AnimationClip("B", 0.5f, looping: true).Event(0f, "Tick"));
        var c = layer.AddState("C");
        a.AddTransition(b).AfterExitTime(1f);
        b.AddTransition(c).AfterExitTime(2f);
        var (animator, receiver) = Build(controller);

        Run(Math.Max(dt, 3), dt);

        Assert.True(animator.IsInState("C"));
        Assert.Equal(new[] { "Done", "Tick", "Tick" }, receiver.Calls);
    }

    [Fact]
    public void Play_starts_a_state_part_way_and_poses_the_named_descendant()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        layer.AddState("Idle");
        layer.AddState("NewSwayLow", new AnimationClip("Sway", 2f, looping: true)
            .Position("Model/Body", Interpolation.Linear, (0f, Vector3.Zero), (2f, new Vector3(0, 0, 2)))
            .Float<MachineReceiver>("", (r, v) => r.Glow = v, Interpolation.Step, (0f, 0f), (1f, 1f))
            .Event(0.5f, "Tick")
            .Event(1.25f, "Done"));
        var (animator, receiver) = Build(controller);
        var body = receiver.SceneObject.CreateChild("Model").CreateChild("Body");

        animator.Play("NewSwayLow", 0, 0.5f);
        Assert.True(animator.IsInState("NewSwayLow"));
        Assert.Equal(0.5f, animator.GetNormalisedTime(), 3);
        Assert.Equal(1f, body.Transform.LocalPosition.Z, 3);
        Assert.Equal(1f, receiver.Glow);

        _host.Tick(0.5f);
        Assert.Equal(0.75f, animator.GetNormalisedTime(), 3);
        Assert.Equal(1.5f, body.Transform.LocalPosition.Z, 3);
        Assert.Equal(new[] { "Done" }, receiver.Calls); // the event before the start point never fired
    }

    [Fact]
    public void Booleans_switch_views_and_triggers_wait_until_a_transition_uses_them()
    {
        var controller = new AnimatorController().DeclareBool("ShowLeaderboard");
        var layer = controller.AddLayer();
        var score = layer.AddState("Score");
        var board = layer.AddState("Leaderboard");
        var flash = layer.AddState("Flash", new AnimationClip("Flash", 0.5f));
        score.AddTransition(board).WhenBool("ShowLeaderboard", true);
        board.AddTransition(score).WhenBool("ShowLeaderboard", false);
        board.AddTransition(flash).WhenTrigger("StrikeTrigger");
        flash.AddTransition(board).AfterExitTime();
        var (animator, _) = Build(controller);

        animator.SetTrigger("StrikeTrigger"); // no way out of Score uses it: it waits
        _host.Tick(0.1f);
        Assert.True(animator.IsInState("Score"));
        animator.SetBool("ShowLeaderboard", true);
        _host.Tick(0.1f);
        Assert.True(animator.IsInState("Leaderboard"));
        _host.Tick(0.1f);
        Assert.True(animator.IsInState("Flash"));
        Run(1, 0.1f);
        Assert.True(animator.IsInState("Leaderboard"));

        animator.SetTrigger("StrikeTrigger");
        animator.ResetTrigger("StrikeTrigger");
        animator.SetBool("ShowLeaderboard", false);
        _host.Tick(0.1f);
        Assert.True(animator.IsInState("Score"));
        Assert.False(animator.GetBool("ShowLeaderboard"));

        animator.SetTrigger("StrikeTrigers");
        Assert.Contains(_log, e => e.Type == LogType.Warning && e.Message.Contains("StrikeTrigers"));
    }

    [Fact]
    public void An_event_that_leaves_the_state_or_destroys_the_object_ends_that_pass()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer();
        layer.AddState("Idle");
        layer.AddState("Jump", new AnimationClip("Jump", 1f).Event(0.2f, "JumpToIdle").Event(0.4f, "Tick"));
        layer.AddState("Vanish", new AnimationClip("Vanish", 1f).Event(0.2f, "Vanish").Event(0.4f, "Tick").Event(0.6f, "Count", 7));
        var (animator, receiver) = Build(controller);

        animator.Play("Jump");
        _host.Tick(0);
        _host.Tick(1f);
        Assert.True(animator.IsInState("Idle"));

        animator.Play("Vanish");
        _host.Tick(0);
        _host.Tick(1f);
        Assert.Equal(new[] { "JumpToIdle", "Vanish" }, receiver.Calls);
        Assert.True(animator.IsDestroyed);
        _host.Tick(1f);
        Assert.DoesNotContain(_log, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void An_event_reaches_every_component_of_the_object_that_has_its_method_and_a_missing_one_is_logged()
    {
        var controller = new AnimatorController();
        controller.AddLayer().AddState("Cheer", new AnimationClip("Cheer", 1f).Event(0.2f, "Say", "hello").Event(0.4f, "NoSuchMethod"));
        var (animator, receiver) = Build(controller);
        var other = receiver.SceneObject.Add<MachineReceiver>();

        animator.Play("Cheer");
        _host.Tick(0);
        _host.Tick(1f);

        Assert.Equal(new[] { "hello" }, receiver.Calls);
        Assert.Equal(new[] { "hello" }, other.Calls);
        Assert.Contains(_log, e => e.Type == LogType.Error && e.Message.Contains("NoSuchMethod"));
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 0.25f)]
    [InlineData(Interpolation.Step, 0.75f, 0f)]
    [InlineData(Interpolation.Smooth, 0.25f, 0.15625f)]
    [InlineData(Interpolation.Linear, -1f, 0f)] // before the first key holds it
    [InlineData(Interpolation.Linear, 5f, 3f)] // after the last key holds it
    public void Tracks_blend_between_keys_as_their_interpolation_says(Interpolation interpolation, float time, float expected)
    {
        var track = new Vector3Track("", TransformChannel.Position, interpolation,
            new[] { (2f, new Vector3(3)), (0f, Vector3.Zero), (1f, Vector3.One) });
        Assert.Equal(expected, track.Evaluate(time).X, 4);
    }
}
