using Oskerfell.Engine.Sound;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Every sound of the game; a clip's samples are synthesised the first time they are read and
/// kept. The results are the same on every run. Any clip may be read from any thread; samples
/// asked for by several threads at once are still made only once, so the game can start
/// <see cref="LoadAllAsync"/> at start-up while its scenes already hold the clips.
/// </summary>
public static class GameSounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    // Each clip's length in samples is known without making it, so a run that plays nothing makes nothing.
    private static readonly (string Name, int SampleCount, Func<float[]> Synthesise)[] Recipes =
    [
        ("Groan1", 88200, ZombieGroans.Growl),
        ("Groan2", 105840, ZombieGroans.Moan),
        ("Groan3", 61739, ZombieGroans.Grunts),
        ("Knock", 19845, Impacts.PinKnock),
        ("BallHit", 28665, Impacts.BallHit),
        ("BallRoll", 132300, Audio.BallRoll.Create),
        ("CrowdCheer", 158760, CrowdReactions.Cheer),
        ("CrowdApplause", 149940, CrowdReactions.Applause),
        ("CrowdOoh", 132300, CrowdReactions.Ooh),
        ("CrowdGasp", 141120, CrowdReactions.Gasp),
        ("MusicLoop", 1411200, Audio.MusicLoop.Create),
    ];

    private static readonly Dictionary<string, AudioClip> Made = Recipes.ToDictionary(
        recipe => recipe.Name,
        recipe => new AudioClip(recipe.Name, SampleRate, recipe.SampleCount, recipe.Synthesise));

    /// <summary>Names of every clip, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Recipes.Select(recipe => recipe.Name).ToArray();

    /// <summary>A pin's low growl, 2 s.</summary>
    public static AudioClip Groan1 => Get("Groan1");

    /// <summary>A pin's wavering moan, 2.4 s.</summary>
    public static AudioClip Groan2 => Get("Groan2");

    /// <summary>A pin's guttural grunts, 1.4 s.</summary>
    public static AudioClip Groan3 => Get("Groan3");

    /// <summary>The wooden knock and clatter of a pin being hit, 0.45 s.</summary>
    public static AudioClip Knock => Get("Knock");

    /// <summary>The heavy thump of the ball meeting the lane, 0.65 s.</summary>
    public static AudioClip BallHit => Get("BallHit");

    /// <summary>The ball's rolling rumble, 3 s, made to loop without a seam.</summary>
    public static AudioClip BallRoll => Get("BallRoll");

    /// <summary>The crowd's cheer, 3.6 s.</summary>
    public static AudioClip CrowdCheer => Get("CrowdCheer");

    /// <summary>The crowd's applause, 3.4 s.</summary>
    public static AudioClip CrowdApplause => Get("CrowdApplause");

    /// <summary>The crowd's impressed "ooh", 3 s.</summary>
    public static AudioClip CrowdOoh => Get("CrowdOoh");

    /// <summary>The crowd's startled gasp turning to laughter and claps, 3.2 s.</summary>
    public static AudioClip CrowdGasp => Get("CrowdGasp");

    /// <summary>The background music, 32 s (sixteen bars at 120 beats a minute), made to loop without a seam.</summary>
    public static AudioClip MusicLoop => Get("MusicLoop");

    /// <summary>A pin's four sounds in the order it plays them: three idle groans, then the knock.</summary>
    public static IReadOnlyList<AudioClip> PinSounds => [Groan1, Groan2, Groan3, Knock];

    /// <summary>The four crowd reactions that strikes and spares cycle through.</summary>
    public static IReadOnlyList<AudioClip> CrowdSounds => [CrowdCheer, CrowdApplause, CrowdOoh, CrowdGasp];

    /// <summary>The clip of the given name.</summary>
    /// <exception cref="ArgumentException">no clip has that name</exception>
    public static AudioClip Get(string name) =>
        Made.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    /// <summary>Starts making every clip not made yet, each on a worker thread; the task ends when all are ready.</summary>
    public static Task LoadAllAsync() =>
        Task.WhenAll(Made.Values.Select(clip => Task.Run(() => _ = clip.Samples)));

    /// <summary>Synthesises a clip afresh, bypassing the cache.</summary>
    internal static AudioClip Render(string name)
    {
        foreach ((string recipeName, _, Func<float[]> synthesise) in Recipes)
        {
            if (recipeName == name) return new AudioClip(name, SampleRate, synthesise());
        }
        throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
    }
}
