using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;

namespace Oskerfell.Engine.Tests.Core;

public class LifecycleTests
{
    private static GameHost NewHost(out List<(string, LogType)> log)
    {
        var entries = new List<(string, LogType)>();
        log = entries;
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (condition, _, type) => entries.Add((condition, type));
        var host = new GameHost(new SteppedTime());
        host.SetService(logger);
        host.Clock.FixedDeltaTime = 0.5f;
        return host;
    }

    [Fact]
    public void Hooks_run_in_documented_order_through_a_whole_life()
    {
        var host = NewHost(out _);
        var obj = host.CreateObject("A");
        var r = obj.Add<Recorder>();
        host.Tick(0.5f);
        obj.SetActive(false);
        obj.SetActive(true);
        r.Enabled = false;
        obj.DestroyNow();

        Assert.Equal(
            ["Load", "Enable", "FirstFrame", "PhysicsStep", "Frame", "LateFrame", "Disable", "Enable", "Disable", "Destroy"],
            r.Calls);
        Assert.True(r.IsDestroyed);
        Assert.True(obj.IsDestroyed);
        host.Tick(0.5f);
        Assert.Equal(10, r.Calls.Count);
    }

    [Fact]
    public void Objects_built_with_a_scene_get_their_first_hooks_after_the_whole_scene_exists()
    {
        var host = NewHost(out _);
        var seen = new List<string>();
        host.Scenes.Register("Lane", scene =>
        {
            scene.CreateObject("First").Add<Recorder>(r => r.Label = "1");
            seen.Add("built first");
            scene.CreateObject("Second").Add<Recorder>(r => r.Label = "2");
        });
        host.Scenes.LoadScene("Lane");
        host.Tick(0);
        var recorders = host.FindComponents<Recorder>();
        Assert.Equal(["1.Load", "1.Enable", "1.FirstFrame", "1.Frame", "1.LateFrame"], recorders[0].Calls);
        Assert.Single(seen);
    }

    [Fact]
    public void Loading_a_scene_replaces_the_current_one_but_kept_objects_survive()
    {
        var host = NewHost(out _);
        Recorder? kept = null, dropped = null;
        host.Scenes.Register("Splash", scene =>
        {
            var manager = scene.CreateObject("Manager");
            kept = manager.Add<Recorder>();
            manager.KeepAcrossScenes();
            dropped = scene.CreateObject("Logo").Add<Recorder>();
        });
        host.Scenes.Register("01Start", scene => scene.CreateObject("Play"));
        host.Scenes.LoadScene(0);
        host.Tick(0);
        host.Scenes.LoadScene("01Start");
        host.Tick(0);

        Assert.Equal("01Start", host.Scenes.Current.Name);
        Assert.Equal(1, host.Scenes.Current.BuildIndex);
        Assert.True(dropped!.IsDestroyed);
        Assert.False(kept!.IsDestroyed);
        Assert.Same(kept.SceneObject, host.FindByName("Manager"));
        Assert.NotNull(host.FindByName("Play"));
        Assert.Null(host.FindByName("Logo"));
    }

    [Fact]
    public void Find_by_name_tag_and_type_sees_only_live_active_objects()
    {
        var host = NewHost(out _);
        var a = host.CreateObject("Pin1");
        a.Tag = "PinModel";
        a.Add<Recorder>();
        var b = host.CreateObject("Pin2");
        b.Tag = "PinModel";
        var hidden = host.CreateObject("Pin3");
        hidden.Tag = "PinModel";
        hidden.SetActive(false);
        var child = a.CreateChild("10").CreateChild("Bowl3");

        Assert.Equal(2, host.FindAllByTag("PinModel").Count);
        Assert.Same(a.Get<Recorder>(), host.FindComponent<Recorder>());
        Assert.Same(child, a.FindChild("10/Bowl3"));
        b.DestroyNow();
        Assert.Single(host.FindAllByTag("PinModel"));
        Assert.Null(host.FindByName("Pin3"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_removes_children_too()
    {
        var host = NewHost(out _);
        var parent = host.CreateObject("Parent");
        var childRecorder = parent.CreateChild("Child").Add<Recorder>();
        host.Tick(0);
        parent.Destroy();
        Assert.False(childRecorder.IsDestroyed);
        host.Tick(0);
        Assert.True(childRecorder.IsDestroyed);
        Assert.Equal("Destroy", childRecorder.Calls[^1]);
        Assert.Empty(host.Scenes.Current.Objects);
    }

    [Fact]
    public void Removing_one_component_leaves_the_rest_of_the_object()
    {
        var host = NewHost(out _);
        var obj = host.CreateObject("Thing");
        var first = obj.Add<Recorder>();
        var second = obj.Add<Recorder>();
        first.DestroyNow();
        Assert.True(first.IsDestroyed);
        Assert.Same(second, obj.Get<Recorder>());
        Assert.False(obj.IsDestroyed);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var host = NewHost(out var log);
        host.CreateObject("Bad").Add<Thrower>();
        var good = host.CreateObject("Good").Add<Recorder>();
        host.Tick(0);
        Assert.Contains("Frame", good.Calls);
        Assert.Contains(log, e => e.Item2 == LogType.Exception && e.Item1.Contains("frame hook failed"));
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("frame hook failed");
    }
}
