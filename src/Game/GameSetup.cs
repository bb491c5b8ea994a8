using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Online;

namespace Oskerfell.Game;

/// <summary>Puts the game into a host: its scenes in build order and the services they use.</summary>
public sealed class GameSetup : IDisposable
{
    private OnlineServices? _online;

    private GameSetup(GameOptions options) => Options = options;

    public GameOptions Options { get; }

    /// <summary>The scene to open first: the one asked for on the command line, else the first in build order.</summary>
    public string FirstScene { get; private set; } = "";

    /// <summary>What the process should return when the game ends.</summary>
    public int ExitCode { get; set; }

    /// <summary>Real seconds the built-in player leaves the final screen up in a window.</summary>
    public const float WindowedFinalScreenSeconds = 4f;

    /// <param name="online">The game service to use, or null to play without online features.</param>
    public static GameSetup Install(GameHost host, GameOptions options, OnlineConnection? online = null)
    {
        var setup = new GameSetup(options);
        if (online is not null) setup._online = OnlineServices.Start(host, online, AppPaths.Of(host).PersistentData);
        Scenes.SceneCatalogue.RegisterAll(host);
        GameRandom.Install(host, options.Seed ?? Random.Shared.Next());
        Frontend.StoredQuality.ApplyAtStartUp(QualitySettings.Of(host));
        host.SetService<Engine.Services.IAdvertService>(Frontend.GameAdverts.Create(host));
        if (!options.Headless) Lane.InstantReplay.ShowOnScreen(host);
        setup.FirstScene = options.Scene ?? host.Scenes.NameOf(0);
        if (options.WatchRecord is { } watched)
        {
            Watching.GameWatch.Prepare(host, watched, Path.GetFileNameWithoutExtension(options.ReplayPath) ?? "", returnScene: null);
            setup.FirstScene = Scenes.WatchScene.Name;
        }
        if (host.Scenes.IndexOf(setup.FirstScene) < 0)
            throw new ArgumentException($"There is no scene called \"{options.Scene}\".");
        if (options.Autoplay)
        {
            // The lane's player bowls; the menus' player presses the buttons, waits for the final
            // screen's leaderboard, writes each game's line (the lane's report plus the screen's
            // ranks) and decides when the run ends.
            // In a window the final screen stays up long enough to be read; headless runs move straight on.
            var menus = Frontend.MenuAutoplay.Attach(host, options.Games, options.Headless ? 0 : WindowedFinalScreenSeconds);
            host.KeptScene.CreateObject("AutoPlayer").Add<Autoplay.AutoPlayer>(a =>
            {
                a.GamesToPlay = 0;
                a.Output = menus.LaneReports;
                a.Failed = code => setup.ExitCode = code;
            });
        }
        return setup;
    }

    /// <summary>The font resources the game's texts are drawn in, for a window to rasterise ahead.</summary>
    public static IReadOnlyList<string> FontResources { get; } = [Frontend.Theme.DisplayFont, Frontend.Theme.BodyFont];

    /// <summary>Every character the game's texts can show, for the fonts to rasterise.</summary>
    public static IEnumerable<int> AllCharacters(AppPaths paths)
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        // Players' display names may use any Latin-1 letter.
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var c in "–—…·©®×÷°") set.Add(c);
        foreach (var file in AppFiles.List(Path.Combine(paths.PackagedData, "Data"), "*.json"))
        {
            string text;
            try
            {
                text = AppFiles.ReadAllText(file, Localisation.LocalisationJson.MaxFileBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The language manager reports the file when it is chosen; its glyphs are simply not made.
                continue;
            }
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20) set.Add(rune.Value);
        }
        return set;
    }

    /// <summary>
    /// Brings the online side up once the game service chosen for the run is known, on the main thread:
    /// a window shows its first frame before the game's own service starts. A null
    /// <paramref name="online"/> means the service could not be had; the game goes on offline.
    /// </summary>
    public void GoOnline(GameHost host, OnlineConnection? online) =>
        _online ??= OnlineServices.Arrived(host, online, AppPaths.Of(host).PersistentData);

    public void Dispose()
    {
        // The backend manager keeps its pending changes when it goes; let it go while it can still write.
        if (GameSparkManager.instance is { IsDestroyed: false } manager) manager.SceneObject.DestroyNow();
        _online?.Dispose();
    }
}
