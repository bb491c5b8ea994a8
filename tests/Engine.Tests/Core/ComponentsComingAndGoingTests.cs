using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Tests.Core;

/// <summary>
/// The host keeps the list of components it calls from frame to frame; these are the changes made in
/// the middle of a frame that the kept list must still follow, as a list gathered afresh would.
/// </summary>
public class ComponentsComingAndGoingTests
{
    /// <summary>Writes every frame hook into a log shared by all, and runs what a case asks of it at a hook.</summary>
    public sealed class Actor : Component
    {
        public List<string> Log { get; set; } = null!;
        public string Label { get; set; } = "";
        public Action<Actor>? AtPhysicsStep { get; set; }
        public Action<Actor>? AtFrame { get; set; }

        protected override void OnFirstFrame() => Log.Add($"{Label}.FirstFrame");

        protected override void OnPhysicsStep()
        {
            Log.Add($"{Label}.PhysicsStep");
            var act = AtPhysicsStep;
            AtPhysicsStep = null;
            act?.Invoke(this);
        }

        protected override void OnFrame()
        {
            Log.Add($"{Label}.Frame");
            var act = AtFrame;
            AtFrame = null;
            act?.Invoke(this);
        }
    }

    /// <summary>Holds data only, as most components do; the host never calls it.</summary>
    public sealed class Data : Component;

    public static TheoryData<string, Action<GameHost, List<string>, Actor>, string[]> Changes => new()
    {
        {
            "a component added at a frame starts on the next one, after the others of its object",
            (host, log, a) => a.AtFrame = _ => a.SceneObject.Add<Actor>(n => { n.Log = log; n.Label = "new"; }),
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "new.FirstFrame", "a.PhysicsStep", "new.PhysicsStep", "b.PhysicsStep", "a.Frame", "new.Frame", "b.Frame"]
        },
        {
            "a component destroyed at a physics step is not called at that frame's hooks",
            (host, log, a) => a.AtPhysicsStep = _ => host.FindByName("B")!.Get<Actor>()!.DestroyNow(),
            ["a.PhysicsStep", "a.Frame", "a.PhysicsStep", "a.Frame"]
        },
        {
            "an object destroyed at a frame is gone from the next",
            (host, log, a) => a.AtFrame = _ => host.FindByName("B")!.DestroyNow(),
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "a.PhysicsStep", "a.Frame"]
        },
        {
            "an object made at a frame starts on the next one, as the last",
            (host, log, a) => a.AtFrame = _ => host.CreateObject("C").Add<Actor>(n => { n.Log = log; n.Label = "c"; }),
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "c.FirstFrame", "a.PhysicsStep", "b.PhysicsStep", "c.PhysicsStep", "a.Frame", "b.Frame", "c.Frame"]
        },
        {
            "an object kept across scenes is called before the current scene's",
            (host, log, a) => a.AtFrame = _ => host.FindByName("B")!.KeepAcrossScenes(),
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "b.PhysicsStep", "a.PhysicsStep", "b.Frame", "a.Frame"]
        },
        {
            "an object switched off and on again comes back in its place",
            (host, log, a) => a.AtFrame = _ =>
            {
                var b = host.FindByName("B")!;
                b.SetActive(false);
                b.Add<Data>();
                b.SetActive(true);
            },
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame", "a.PhysicsStep", "b.PhysicsStep", "a.Frame", "b.Frame"]
        },
        {
            "a component switched off is passed by from that moment",
            (host, log, a) => a.AtFrame = _ => host.FindByName("B")!.Get<Actor>()!.Enabled = false,
            ["a.PhysicsStep", "b.PhysicsStep", "a.Frame", "a.PhysicsStep", "a.Frame"]
        },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hooks_of_the_next_frame_follow_what_changed(string change, Action<GameHost, List<string>, Actor> make, string[] expected)
    {
        var host = new GameHost(new SteppedTime());
        host.Clock.FixedDeltaTime = 0.5f;
        var log = new List<string>();
        var a = host.CreateObject("A").Add<Actor>(x => { x.Log = log; x.Label = "a"; });
        host.CreateObject("Props").Add<Data>();
        host.CreateObject("B").Add<Actor>(x => { x.Log = log; x.Label = "b"; });
        host.Tick(0);
        log.Clear();

        make(host, log, a);
        host.Tick(0.5f);
        host.Tick(0.5f);

        Assert.True(expected.SequenceEqual(log), $"{change}: {string.Join(", ", log)}");
    }

    [Fact]
    public void A_new_scene_s_components_replace_the_old_one_s()
    {
        var host = new GameHost(new SteppedTime());
        var log = new List<string>();
        host.Scenes.Register("One", scene => scene.CreateObject("A").Add<Actor>(x => { x.Log = log; x.Label = "one"; }));
        host.Scenes.Register("Two", scene => scene.CreateObject("A").Add<Actor>(x => { x.Log = log; x.Label = "two"; }));
        host.Scenes.LoadScene("One");
        host.Tick(0);
        host.Scenes.LoadScene("Two");
        host.Tick(0);
        host.Tick(0);

        Assert.Equal(["one.FirstFrame", "one.Frame", "two.FirstFrame", "two.Frame", "two.Frame"], log);
    }
}
