using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Records;

/// <summary>
/// Bowls a game again from its record, headless, in a host of its own whose settings live in memory:
/// the same lane, the same steps, the inputs on the steps they came, and nothing of the player's
/// (settings, best, statistics, pending actions) touched. What the lane counts is the game's result.
/// </summary>
public static class LaneReplay
{
    /// <summary>Steps a lane may run after the record's last input before the game counts as stalled: two minutes.</summary>
    public const long StallSteps = 120 * 120;

    /// <summary>Plays <paramref name="record"/>; throws <see cref="GameRecordException"/> for a record no hand could bowl.</summary>
    /// <param name="logger">Where the lane's log goes; a quiet one of its own when null.</param>
    public static ReplayResult Play(GameRecord record, Logger? logger = null)
    {
        if (record.Rules != LaneRules.Version)
            throw new GameRecordException(RecordFault.UnknownVersion, $"lane rules {record.Rules} are not this build's {LaneRules.Version}");
        if (LaunchLimits.FirstImpossible(record) is { } impossible)
            throw new GameRecordException(RecordFault.ImpossibleInput, impossible);

        // The replay's host becomes the current one only inside this context: the caller's stays its own.
        ReplayResult? result = null;
        ExecutionContext.Run(ExecutionContext.Capture()!, _ => result = PlayInOwnHost(record, logger), null);
        return result!;
    }

    private static ReplayResult PlayInOwnHost(GameRecord record, Logger? logger)
    {
        using var quiet = logger is null ? new Logger { WriteToConsole = false } : null;
        var host = new GameHost(new SteppedTime(), new SteppedTime());
        var packaged = AppPaths.ForUser(null).PackagedData;
        host.SetService(new AppPaths(packaged, Path.GetTempPath(), Path.GetTempPath()));
        host.SetService(new PreferenceStore(null));
        host.SetService(logger ?? quiet!);
        SceneCatalogue.RegisterAll(host);
        // The lane reads its pace from the settings when it opens.
        PlayerPrefsManager.SetQuickLane(record.Pace == GameManager.QuickLanePace);
        var driver = host.KeptScene.CreateObject("Replay").Add<ReplayDriver>(d => d.Record = record);
        host.Scenes.LoadScene(GameScene.Name);

        GameManager? manager = null;
        Ball? ball = null;
        // Counted as the built-in player counts them: each time the ball shows again after it went away.
        var ballReturns = 0;
        var ballWasShown = true;
        while (true)
        {
            host.Tick(HeadlessRunner.FrameSeconds);
            manager ??= host.FindComponent<GameManager>();
            ball ??= host.FindComponent<Ball>();
            var recorder = driver.Recorder;
            if (manager is null || recorder is null) continue;
            var shown = ball is { SceneObject.ActiveSelf: true };
            if (shown && !ballWasShown) ballReturns++;
            ballWasShown = shown;
            var finished = manager.IsGameOver || driver.Left;
            if (finished || driver.Impossible is not null || recorder.Step > driver.LastInputStep + StallSteps)
            {
                if (driver.Impossible is { } why) throw new GameRecordException(RecordFault.ImpossibleInput, why);
                return new ReplayResult(manager.ScoreKeeper.Result(), recorder.Bowls.ToArray(), finished, recorder.Step, ballReturns);
            }
        }
    }
}
