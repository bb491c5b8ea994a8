using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Scenes;

namespace Oskerfell.Game.Assets;

/// <summary>
/// Opens the lane once on a worker thread, headless, in a host of its own whose settings live in memory,
/// and has the built-in player bowl its first ball there while the menus show. Code is compiled the first
/// time it runs, and building the lane, the physics' first steps and a first strike on the pins (ragdolls,
/// the count, the machine) are far more code than a frame's worth: done here first, the window's lane
/// finds it compiled. Nothing of the player's is touched
/// and nothing is kept; the lane's own chance is its own, so the games played later are the same.
/// </summary>
public static class LaneWarmUp
{
    // Long enough for the first ball to be bowled, counted and swept.
    private const int Frames = 10 * 60;

    /// <summary>Runs the warm-up; the task tells whether its first ball was bowled and counted (a failure is logged, and costs only the warm-up).</summary>
    public static Task<bool> Start() => Task.Run(() =>
    {
        try
        {
            var opened = false;
            // The warm-up's host is the current one only inside this context: the window's stays its own.
            ExecutionContext.Run(ExecutionContext.Capture()!, _ => opened = OpenLane(), null);
            return opened;
        }
        catch (Exception ex)
        {
            Engine.Log.Log.Exception(ex);
            return false;
        }
    });

    private static bool OpenLane()
    {
        using var quiet = new Logger { WriteToConsole = false };
        var host = new GameHost(new SteppedTime(), new SteppedTime());
        host.SetService(new AppPaths(AppPaths.ForUser(null).PackagedData, Path.GetTempPath(), Path.GetTempPath()));
        host.SetService(new PreferenceStore(null));
        host.SetService(quiet);
        GameRandom.Install(host, 0);
        SceneCatalogue.RegisterAll(host);
        host.KeptScene.CreateObject("AutoPlayer").Add<Autoplay.AutoPlayer>(a => a.Output = TextWriter.Null);
        host.Scenes.LoadScene(GameScene.Name);
        for (var frame = 0; frame < Frames; frame++) host.Tick(HeadlessRunner.FrameSeconds);
        return host.FindComponent<Records.GameRecorder>() is { Bowls.Count: > 0 };
    }
}
