using System.Collections;
using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;

namespace Oskerfell.Engine.Tests.Core;

public class TimingTests
{
    private readonly GameHost _host;
    private readonly Recorder _recorder;
    private readonly List<LogType> _log = new();

    public TimingTests()
    {
        var logger = new Logger { WriteToConsole = false };
        logger.MessageLogged += (_, _, type) => _log.Add(type);
        _host = new GameHost(new SteppedTime());
        _host.SetService(logger);
        _recorder = _host.CreateObject("R").Add<Recorder>();
        _host.Tick(0);
        _recorder.Calls.Clear();
    }

    private void Run(int frames, float dt = 0.25f)
    {
        for (var i = 0; i < frames; i++) _host.Tick(dt);
    }

    private int Pings => _recorder.Calls.Count(c => c == "Ping");

    [Fact]
    public void A_timed_call_runs_once_when_due()
    {
        var call = _recorder.CallLater(_recorder.Ping, 1f);
        Run(3);
        Assert.Equal(0, Pings);
        Assert.True(call.IsPending);
        Assert.True(_recorder.IsCallPending(_recorder.Ping));
        Run(1);
        Assert.Equal(1, Pings);
        Run(8);
        Assert.Equal(1, Pings);
        Assert.False(call.IsPending);
        Assert.False(_recorder.IsCallPending(_recorder.Ping));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeating_call_keeps_its_interval_until_cancelled_by_its_handle_or_its_method(bool byHandle)
    {
        var call = _recorder.CallRepeating(_recorder.Ping, 0.001f, 2f);
        Run(1);
        Assert.Equal(1, Pings);
        Run(8); // two more seconds
        Assert.Equal(2, Pings);
        Run(8);
        Assert.Equal(3, Pings);
        if (byHandle) call.Cancel();
        else _recorder.CancelCall(_recorder.Ping);
        Run(16);
        Assert.Equal(3, Pings);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void Cancelling_a_method_leaves_the_other_calls_of_the_same_component_waiting()
    {
        _recorder.CallLater(_recorder.Ping, 0.5f);
        _recorder.CallLater(() => _recorder.Say("later"), 0.5f);
        var other = _host.CreateObject("Other").Add<Recorder>();
        other.CallLater(other.Ping, 0.5f);
        // A delegate made afresh from the same method names the same call.
        _recorder.CancelCall(_recorder.Ping);
        Run(4);
        Assert.Equal(0, Pings);
        Assert.Contains("later", _recorder.Calls);
        Assert.Contains("Ping", other.Calls);
    }

    [Fact]
    public void Timed_calls_of_a_destroyed_component_never_run_and_faults_are_logged()
    {
        _recorder.CallLater(_recorder.Boom, 0);
        Run(1);
        Assert.Contains(LogType.Exception, _log);
        var call = _recorder.CallLater(_recorder.Ping, 0.5f);
        _recorder.SceneObject.DestroyNow();
        Run(4);
        Assert.Equal(0, Pings);
        Assert.False(call.IsPending);
    }

    private IEnumerator Script(List<string> trace)
    {
        trace.Add("start");
        yield return null;
        trace.Add($"next frame {_host.Clock.FrameCount}");
        yield return new WaitForSeconds(1f);
        trace.Add($"after a second {_host.Clock.Time}");
        var flag = false;
        _recorder.CallLater(_recorder.Ping, 0.5f);
        yield return new WaitUntil(() => flag = Pings > 0);
        trace.Add($"condition {flag}");
        yield return Nested(trace);
        yield return WaitForEndOfFrame.Instance;
        trace.Add("end of frame");
    }

    private static IEnumerator Nested(List<string> trace)
    {
        trace.Add("nested");
        yield return null;
    }

    [Fact]
    public void Routines_wait_for_frames_time_conditions_nested_routines_and_the_end_of_the_frame()
    {
        var trace = new List<string>();
        var routine = _recorder.StartRoutine(Script(trace));
        Assert.Equal(["start"], trace);
        Run(12);
        Assert.Equal(["start", "next frame 2", "after a second 1.25", "condition True", "nested", "end of frame"], trace);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_stop_when_asked_when_their_object_is_deactivated_or_when_they_throw()
    {
        var trace = new List<string>();
        var stopped = _recorder.StartRoutine(Forever(trace));
        stopped.Stop();
        Run(2);
        Assert.Single(trace);

        trace.Clear();
        _recorder.StartRoutine(Forever(trace));
        _recorder.SceneObject.SetActive(false);
        Run(2);
        Assert.Single(trace);

        _recorder.SceneObject.SetActive(true);
        var failing = _recorder.StartRoutine(Failing());
        Run(2);
        Assert.True(failing.IsDone);
        Assert.Contains(LogType.Exception, _log);
    }

    private static IEnumerator Forever(List<string> trace)
    {
        while (true)
        {
            trace.Add("tick");
            yield return null;
        }
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    [Fact]
    public void Events_skip_destroyed_listeners_and_survive_a_throwing_one()
    {
        var raised = new GameEvent<string>();
        var other = _host.CreateObject("Other").Add<Recorder>();
        raised.Subscribe(_recorder.Say);
        raised.Subscribe(_ => throw new InvalidOperationException("listener failed"));
        raised.Subscribe(other.Say);
        other.SceneObject.DestroyNow();
        raised.Raise("Strike");
        Assert.Contains("Strike", _recorder.Calls);
        Assert.DoesNotContain("Strike", other.Calls);
        Assert.Contains(LogType.Exception, _log);
        raised.Unsubscribe(_recorder.Say);
        raised.Raise("Spare");
        Assert.DoesNotContain("Spare", _recorder.Calls);
    }

    [Fact]
    public void Game_time_follows_the_scale_while_stepped_real_time_follows_the_frames()
    {
        _host.Clock.TimeScale = 0.5f;
        Run(4);
        Assert.Equal(0.5, _host.Clock.Time, 6);
        Assert.Equal(1.0, _host.Clock.RealTimeSinceStartup, 6);
    }

    [Fact]
    public void Wall_time_and_its_waits_keep_to_the_machine_clock_however_fast_frames_are_stepped()
    {
        var woke = false;
        _recorder.StartRoutine(WakeAfterWallSeconds(0.3f, () => woke = true));
        Run(400);
        Assert.True(_host.Clock.RealTimeSinceStartup >= 100);
        Assert.True(_host.Clock.WallTime < 100);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!woke && DateTime.UtcNow < deadline)
        {
            Run(1);
            Thread.Sleep(10);
        }
        Assert.True(woke);
        Assert.True(_host.Clock.WallTime >= 0.3);
    }

    private static IEnumerator WakeAfterWallSeconds(float seconds, Action wake)
    {
        yield return new WaitForWallSeconds(seconds);
        wake();
    }
}
