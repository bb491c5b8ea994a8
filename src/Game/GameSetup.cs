using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game;

/// <summary>Puts the game into a host: its scenes in build order and the services they use.</summary>
public sealed class GameSetup : IDisposable
{
    private GameSetup(GameOptions options) => Options = options;

    public GameOptions Options { get; }

    /// <summary>The scene to open first: the one asked for on the command line, else the first in build order.</summary>
    public string FirstScene { get; private set; } = "";

    /// <summary>What the process should return when the game ends.</summary>
    public int ExitCode { get; set; }

    public static GameSetup Install(GameHost host, GameOptions options)
    {
        var setup = new GameSetup(options);
        Scenes.SceneCatalogue.RegisterAll(host);
        Lane.GameRandom.Install(host, options.Seed ?? Random.Shared.Next());
        setup.FirstScene = options.Scene ?? setup.DefaultFirstScene(host);
        if (host.Scenes.IndexOf(setup.FirstScene) < 0)
            throw new ArgumentException($"There is no scene called \"{options.Scene}\".");
        if (options.Autoplay)
            host.KeptScene.CreateObject("AutoPlayer").Add<Autoplay.AutoPlayer>(a =>
            {
                a.GamesToPlay = options.Games;
                a.Failed = code => setup.ExitCode = code;
            });
        return setup;
    }

    // The built-in player starts where play starts; until there is a start screen, that is the lane.
    private string DefaultFirstScene(GameHost host) =>
        Options.Autoplay && host.Scenes.IndexOf(Frontend.LevelManager.StartScene) < 0 ? Frontend.LevelManager.GameScene : host.Scenes.NameOf(0);

    /// <summary>Every character the game's texts can show, for the fonts to rasterise.</summary>
    public static IEnumerable<int> AllCharacters()
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        foreach (var c in "–—…·©®×÷°") set.Add(c);
        var data = Path.Combine(AppPaths.Current.PackagedData, "Data");
        if (Directory.Exists(data))
            foreach (var file in Directory.GetFiles(data, "*.json"))
                foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                    if (rune.Value >= 0x20) set.Add(rune.Value);
        return set;
    }

    public void Dispose()
    {
    }
}
