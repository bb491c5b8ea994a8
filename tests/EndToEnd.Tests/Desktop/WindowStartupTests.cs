using System.Runtime.InteropServices;
using System.Text.Json;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Localisation;

namespace Oskerfell.EndToEnd.Tests.Desktop;

/// <summary>
/// The game started where its window cannot open: it says why in one line, in the player's
/// language, on standard error and in its log, and exits with 1 (the window library alone would
/// end it with a segmentation fault, 139, or an abort, 134). Headless it plays all the same.
/// </summary>
[Collection(GameProcessesCollection.Name)]
public sealed class WindowStartupTests
{
    // Runs whose window would open by mistake end after one settled picture rather than playing on.
    private static readonly string[] WindowedArguments = ["--offline", "--scene", "01Start", "--screenshot", Path.Combine(Path.GetTempPath(), "oskerfell-not-refused.png")];

    private static readonly string[] OneHeadlessGame = ["--headless", "--offline", "--autoplay", "--games", "1", "--seed", "4"];

    /// <param name="environment">Variables as NAME=VALUE, space-separated; an empty value takes the variable away.</param>
    /// <param name="storedLanguage">The language the player chose in an earlier game; empty for none.</param>
    [Theory]
    [InlineData("no display", "DISPLAY= WAYLAND_DISPLAY=", "", "en", "startup_no_display", "")]
    [InlineData("only Wayland, pointing nowhere", "DISPLAY= WAYLAND_DISPLAY=oskerfell-nowhere", "", "en", "startup_wayland_only", "oskerfell-nowhere")]
    [InlineData("a display that does not answer", "DISPLAY=:4711", "", "en", "startup_display_not_answering", ":4711")]
    [InlineData("OpenGL 2.1", "MESA_GL_VERSION_OVERRIDE=2.1", "", "en", "startup_opengl_too_old", "2.1")]
    [InlineData("OpenGL 3.0", "MESA_GL_VERSION_OVERRIDE=3.0", "", "en", "startup_opengl_too_old", "3.0")]
    [InlineData("no display on a German desktop", "DISPLAY= LANG=de_DE.UTF-8", "", "de", "startup_no_display", "")]
    [InlineData("OpenGL 3.0 on a Japanese desktop", "MESA_GL_VERSION_OVERRIDE=3.0 LANG=ja_JP.UTF-8", "", "ja", "startup_opengl_too_old", "3.0")]
    [InlineData("no display, Korean chosen on a French desktop", "DISPLAY= LANG=fr_FR.UTF-8", "Korean", "ko", "startup_no_display", "")]
    public async Task Where_the_window_cannot_open_the_game_says_why_in_one_line_and_exits_with_1(
        string situation, string environment, string storedLanguage, string languageCode, string key, string subject)
    {
        var machine = Machine(environment);
        if (!machine.Environment.ContainsKey("DISPLAY")) TestDisplay.Require();

        var run = await HeadlessRun.StartAsync(machine, paths => StoreLanguage(paths, storedLanguage), WindowedArguments);

        var expected = string.Format(LanguageText(languageCode, key), subject);
        Assert.True(run.ExitCode == 1, $"{situation}: ended with {run.ExitCode}:\n{run.Log}");
        Assert.Equal(expected + Environment.NewLine, run.Log);
        Assert.Contains($"[Error] {expected}", run.LogFile);
        Assert.Empty(run.Lines);
    }

    [Fact]
    public async Task Headless_the_game_plays_with_no_display_at_all()
    {
        var run = await HeadlessRun.StartAsync(Machine("DISPLAY= WAYLAND_DISPLAY="), null, OneHeadlessGame);

        AssertOneGamePlayed(run);
    }

    /// <summary>A platform the window library has no native build for (Linux on Arm64), as a copy of the build without it.</summary>
    [Fact]
    public async Task A_build_without_the_window_library_says_so_and_plays_headless()
    {
        var build = Directory.CreateTempSubdirectory("oskerfell-no-window-library-");
        try
        {
            CopyWithoutWindowLibrary(AppContext.BaseDirectory, build.FullName);
            var machine = Machine("", build.FullName);

            var windowed = await HeadlessRun.StartAsync(machine, null, WindowedArguments);
            var headless = await HeadlessRun.StartAsync(machine, null, OneHeadlessGame);

            var expected = string.Format(LanguageText("en", "startup_no_window_library"), RuntimeInformation.RuntimeIdentifier);
            Assert.True(windowed.ExitCode == 1, $"ended with {windowed.ExitCode}:\n{windowed.Log}");
            Assert.Equal(expected + Environment.NewLine, windowed.Log);
            AssertOneGamePlayed(headless);
        }
        finally
        {
            build.Delete(recursive: true);
        }
    }

    // English unless the row says otherwise, whatever the machine running the tests is set to.
    private static GameMachine Machine(string environment, string? buildFolder = null)
    {
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "en_GB.UTF-8" };
        foreach (var pair in environment.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            variables[name] = value.Length == 0 ? null : value;
        }
        return new GameMachine(buildFolder ?? AppContext.BaseDirectory, variables);
    }

    private static void StoreLanguage(AppPaths paths, string language)
    {
        if (language.Length > 0) new PreferenceStore(paths.PreferencesFile).SetString("Language", language);
    }

    private static string LanguageText(string code, string key)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Data", $"localText_{code}.json");
        Assert.True(LocalisationJson.TryParse(File.ReadAllText(path), out var table));
        return table[key];
    }

    private static void CopyWithoutWindowLibrary(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file).Contains("raylib", StringComparison.OrdinalIgnoreCase) && file.Contains("native", StringComparison.Ordinal)) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void AssertOneGamePlayed(HeadlessRun run)
    {
        Assert.True(run.ExitCode == 0, $"ended with {run.ExitCode}:\n{run.Log}");
        using var game = JsonDocument.Parse(Assert.Single(run.Lines));
        Assert.Equal(4, game.RootElement.GetProperty("seed").GetInt32());
    }
}
