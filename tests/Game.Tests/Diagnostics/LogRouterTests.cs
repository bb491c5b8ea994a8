/*
 * Checks how the log router turns errors and exceptions into analytics events, and that one router
 * at a time does so. Tests add a router to an object in the isolated host, write log entries, and
 * read what was recorded. Apart from the scene test no frame is ticked, so the router must start
 * listening when added and report as entries are written.
 */
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Diagnostics;

namespace Oskerfell.Game.Tests.Diagnostics;

public class LogRouterTests : IsolatedGameState
{

    [Theory]
    [InlineData(LogType.Error, "Pin 7 has no body", "at Pin.Awake()", "Error ErrorCondition=Pin 7 has no body ErrorTrace=at Pin.Awake()")]
    [InlineData(LogType.Exception, "NullReferenceException: ball", "", "Exception ExceptionCondition=NullReferenceException: ball ExceptionTrace=")]
    [InlineData(LogType.Warning, "slow frame", "", "")]
    [InlineData(LogType.Log, "bowl 3", "", "")]
    [InlineData(LogType.Assert, "pins < 10", "at Counter", "")]
    public void Errors_and_exceptions_become_analytics_events_and_the_rest_is_ignored(LogType type, string condition, string trace, string sent)
    {
        AddRouter(Host.CreateObject("LogRouter"));

        Logger.Write(type, condition, trace);

        // Flattens the events into one string, so a single comparison covers their number, names,
        // keys and order. No events give an empty string, as the ignored types expect.
        Assert.Equal(sent, string.Join(" ", Recorded.Events.Select(e =>
            e.Name + string.Concat(e.Data!.Select(entry => $" {entry.Key}={entry.Value}")))));
    }

    [Fact]
    public void Long_texts_are_passed_whole()
    {
        AddRouter(Host.CreateObject("LogRouter"));
        // The condition is 20,008 characters long and the trace 500 lines, so any shortening or
        // loss of line breaks on the way would show.
        var condition = "Failure\n" + new string('c', 20_000);
        var trace = string.Join("\n", Enumerable.Range(0, 500).Select(i => $"  at Frame{i}()"));

        Logger.Write(LogType.Exception, condition, trace);

        var data = Assert.Single(Recorded.Events).Data!;
        Assert.Equal(condition, data["ExceptionCondition"]);
        Assert.Equal(trace, data["ExceptionTrace"]);
    }

    [Fact]
    public void A_second_router_from_a_later_scene_is_destroyed_at_once_and_errors_are_reported_once()
    {
        LogRouter? first = null;
        SceneObject? copy = null;
        var copyGoneWhenBuilt = false;
        // The router is captured as the scene builds it, to check later that it outlives the
        // change to the next scene.
        Host.Scenes.Register("Splash", scene => first = AddRouter(scene.CreateObject("LogRouter")));
        Host.Scenes.Register("Game", scene =>
        {
            copy = scene.CreateObject("LogRouter");
            copy.CreateChild("Badge");
            AddRouter(copy);
            // Runs after the copy's first hooks in the same scene start-up, before the frame ends.
            scene.CreateObject("Probe").Add<Probe>(p => p.Check = () => copyGoneWhenBuilt = copy.IsDestroyed);
        });
        Host.Scenes.LoadScene("Splash");
        Host.Tick(0.1f);
        Host.Scenes.LoadScene("Game");
        Host.Tick(0.1f);

        Log.Error("lane lost");

        // Being gone by the end of the frame is not enough: a copy that lived through start-up
        // could report errors logged there a second time.
        Assert.True(copyGoneWhenBuilt);
        Assert.True(copy!.IsDestroyed);
        Assert.False(first!.IsDestroyed);
        Assert.Same(first, LogRouter.Instance);
        Assert.Equal("Error", Assert.Single(Recorded.Events).Name);
    }

    [Fact]
    public void A_disabled_router_reports_nothing_until_enabled_again()
    {
        var obj = Host.CreateObject("LogRouter");
        var router = AddRouter(obj);

        router.Enabled = false;
        Log.Error("while disabled");
        // Switching the object off and on must not make the router listen again while its own
        // Enabled flag is false.
        obj.SetActive(false);
        obj.SetActive(true);
        Log.Error("while the object went inactive and came back disabled");
        router.Enabled = true;
        Log.Error("enabled again");

        var (_, data) = Assert.Single(Recorded.Events);
        Assert.Equal("enabled again", data!["ErrorCondition"]);
    }

    [Fact]
    public void A_destroyed_router_stops_listening_and_makes_room_for_a_new_one()
    {
        var router = AddRouter(Host.CreateObject("LogRouter"));

        // DestroyNow takes effect without a tick, so the very next error must go unheard. Instance
        // must be released too, or the new router would be taken for a second copy and destroyed.
        router.SceneObject.DestroyNow();
        Log.Error("nobody listens");
        var next = AddRouter(Host.CreateObject("LogRouter"));
        Log.Error("heard");

        Assert.Same(next, LogRouter.Instance);
        Assert.Equal("heard", Assert.Single(Recorded.Events).Data!["ErrorCondition"]);
    }

    [Fact]
    public void Entries_written_on_many_threads_at_once_are_each_reported_once()
    {
        AddRouter(Host.CreateObject("LogRouter"));
        const int threads = 8;
        const int entriesEach = 250;
        using var start = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Holds the threads until all eight have arrived, so that their writes really overlap.
            start.SignalAndWait();
            for (var i = 0; i < entriesEach; i++)
            {
                // Even numbers write errors and odd ones exceptions, 125 of each per thread, and a
                // warning follows each as noise to be ignored.
                if (i % 2 == 0) Logger.Write(LogType.Error, $"error {t}/{i}", $"trace {t}/{i}");
                else Logger.Write(LogType.Exception, $"exception {t}/{i}", $"trace {t}/{i}");
                Logger.Write(LogType.Warning, $"warning {t}/{i}", "");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Joining needs a pass of its own after all have started: joining the first thread before
        // starting the rest would leave it waiting at the barrier for ever.
        workers.ForEach(w => w.Join());

        var events = Recorded.Events;
        // 8 threads with 250 entries each make 2000 events. The count is needed because the sets
        // below would hide duplicates.
        Assert.Equal(threads * entriesEach, events.Count);
        // Joins each condition to its trace, so a trace paired with another entry's condition
        // would also fail.
        var reported = events.Select(e => e.Name == "Error"
            ? $"{e.Data!["ErrorCondition"]}|{e.Data["ErrorTrace"]}"
            : $"{e.Data!["ExceptionCondition"]}|{e.Data["ExceptionTrace"]}").ToHashSet();
        var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, entriesEach)
            .Select(i => $"{(i % 2 == 0 ? "error" : "exception")} {t}/{i}|trace {t}/{i}")).ToHashSet();
        Assert.Equal(expected, reported);
    }

    private static LogRouter AddRouter(SceneObject obj) => obj.Add<LogRouter>();

    /// <summary>Runs a check from its own first hook, to see the state right after the objects built before it started.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Set in the configure callback, which must run before OnLoad for the check to take place;
        /// the default does nothing.
        /// </summary>
        public System.Action Check { get; set; } = () => { };

        protected override void OnLoad() => Check();
    }
}
