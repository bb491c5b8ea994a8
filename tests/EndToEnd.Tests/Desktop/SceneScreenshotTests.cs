using Oskerfell.Engine.Core;
using Oskerfell.Game.Scenes;
using Raylib_cs;

namespace Oskerfell.EndToEnd.Tests.Desktop;

/// <summary>
/// Every scene the game registers, opened by the executable in a window with `--scene NAME
/// --screenshot FILE` and read back: the run ends cleanly with nothing wrong in its log, and the
/// picture is neither blank nor far from the look the scene had when it was last looked at.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class SceneScreenshotTests
{
    /// <summary>
    /// A scene's look, as measured from its approved picture: mean brightness (0 to 255), and the
    /// percentages of pixels in the theme's night purple and of surfaces lit warm or green (the lane's
    /// boards, lit pins, the menu buttons).
    /// </summary>
    private sealed record Look(double Brightness, double Night, double Lit);

    private static readonly Dictionary<string, Look> Looks = new()
    {
        [SplashScene.Name] = new(26.5, 93, 2.5),
        [StartScene.Name] = new(56.1, 76, 11.1),
        [OptionsScene.Name] = new(54.3, 79, 7.8),
        [GameScene.Name] = new(43.6, 77, 17.1),
        [FinishScene.Name] = new(53.5, 80, 12.9),
        [ScorecardScene.Name] = new(24.2, 98, 0.4),
        [WidgetGalleryScene.Name] = new(48.1, 85, 8.6),
        [GameSparksTestScene.Name] = new(21.8, 100, 0),
        [LaneViewScene.Name] = new(41.7, 56, 28.8),
        [LaneViewScene.DeckName] = new(58.2, 33, 42.2),
        [LaneViewScene.FallenName] = new(60.7, 21, 35.4),
        [PausedLaneScene.PausedName] = new(40.4, 89, 9.1),
        [PausedLaneScene.LeaveConfirmName] = new(41.7, 88, 9.2),
        [PausedLaneScene.ResetConfirmName] = new(41.7, 88, 9.2),
        [FinishScene.LeaderboardViewName] = new(47.5, 81, 12.3),
        // A watch needs a record (from the board or --replay FILE); opened without one it goes to the start screen.
        [WatchScene.Name] = new(56.1, 76, 11.1),
    };

    private sealed record Picture(double Brightness, double Spread, double Night, double Lit);

    private sealed record Shot(HeadlessRun Run, Picture? Picture);

    // The scenes are shot a few at a time, once for all the rows.
    private static readonly Lazy<Task<Dictionary<string, Shot>>> Shots = new(ShootAll);

    public static TheoryData<string> Scenes() => new(SceneNames());

    /// <summary>The scenes in the game's own register, in build order.</summary>
    private static List<string> SceneNames()
    {
        var host = new GameHost(new SteppedTime());
        SceneCatalogue.RegisterAll(host);
        return Enumerable.Range(0, host.Scenes.Count).Select(host.Scenes.NameOf).ToList();
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public async Task A_scene_opens_and_looks_as_it_did(string scene)
    {
        Assert.True(Looks.TryGetValue(scene, out var look), $"{scene} has no look yet: shoot it, look at it, and add what it measures");
        var (run, picture) = (await Shots.Value)[scene];

        Assert.True(run.ExitCode == 0, $"{scene} ended with {run.ExitCode}:\n{run.Log}");
        foreach (var output in new[] { run.Log, string.Join('\n', run.Lines) })
        {
            Assert.DoesNotContain("[Error]", output);
            Assert.DoesNotContain("[Exception]", output);
        }
        Assert.NotNull(picture);
        Assert.True(picture.Spread > 8, $"{scene} is blank: {picture}");
        Assert.InRange(picture.Brightness, look.Brightness * 0.65, look.Brightness * 1.35);
        Assert.True(picture.Night >= look.Night - 15, $"{scene} lost the night behind it: {picture}");
        Assert.InRange(picture.Lit, look.Lit * 0.5, look.Lit * 1.5 + 2);
    }

    private static async Task<Dictionary<string, Shot>> ShootAll()
    {
        TestDisplay.Require();
        var folder = Directory.CreateTempSubdirectory("oskerfell-shots-");
        try
        {
            var shots = new Dictionary<string, Shot>();
            using var turns = new SemaphoreSlim(4);
            var runs = await Task.WhenAll(SceneNames().Select(async name =>
            {
                await turns.WaitAsync();
                try
                {
                    var png = Path.Combine(folder.FullName, name + ".png");
                    return (name, png, await HeadlessRun.StartAsync("--offline", "--scene", name, "--screenshot", png));
                }
                finally
                {
                    turns.Release();
                }
            }));
            foreach (var (name, png, run) in runs) shots[name] = new Shot(run, File.Exists(png) ? Measure(png) : null);
            return shots;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static unsafe Picture Measure(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var count = image.Width * image.Height;
            double sum = 0, squares = 0;
            int night = 0, lit = 0;
            for (var i = 0; i < count; i++)
            {
                var c = colours[i];
                var luma = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
                sum += luma;
                squares += luma * luma;
                if (luma < 60 && c.B >= c.G && c.R >= c.G) night++;
                if (luma > 45 && Math.Max(c.R, c.G) > c.B + 25) lit++;
            }
            Raylib.UnloadImageColors(colours);
            var mean = sum / count;
            return new Picture(mean, Math.Sqrt(squares / count - mean * mean), 100.0 * night / count, 100.0 * lit / count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
