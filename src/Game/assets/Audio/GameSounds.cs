using Oskerfell.Engine.Sound;

namespace Oskerfell.Game.Assets.Audio;

/// <summary>
/// Every sound of the game, synthesised on first use and kept. The results are the same on
/// every run. Any property may be read from any thread; a clip asked for by several threads at
/// once is still made only once, so the game can start <see cref="LoadAllAsync"/> at start-up
/// and read the clips on the main thread once it has finished.
/// </summary>
public static class GameSounds
{
    /// <summary>Samples per second of every clip.</summary>
    public const int SampleRate = 44100;

    private static readonly (string Name, Func<float[]> Synthesise)[] Recipes =
    [
        ("Groan1", ZombieGroans.Growl),
        ("Groan2", ZombieGroans.Moan),
        ("Groan3", ZombieGroans.Grunts),
        ("Knock", Impacts.PinKnock),
        ("BallHit", Impacts.BallHit),
        ("BallRoll", Audio.BallRoll.Create),
        ("CrowdCheer", CrowdReactions.Cheer),
        ("CrowdApplause", CrowdReactions.Applause),
        ("CrowdOoh", CrowdReactions.Ooh),
        ("CrowdGasp", CrowdReactions.Gasp),
        ("MusicLoop", Audio.MusicLoop.Create),
    ];

    private static readonly Dictionary<string, Lazy<AudioClip>> Made = Recipes.ToDictionary(
        recipe => recipe.Name,
        recipe => new Lazy<AudioClip>(() => new AudioClip(recipe.Name, SampleRate, recipe.Synthesise()), LazyThreadSafetyMode.ExecutionAndPublication));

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

    /// <summary>The clip of the given name, made now if it has not been yet.</summary>
    /// <exception cref="ArgumentException">no clip has that name</exception>
    public static AudioClip Get(string name) =>
        Made.TryGetValue(name, out var clip) ? clip.Value : throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));

    /// <summary>Starts making every clip not made yet, each on a worker thread; the task ends when all are ready.</summary>
    public static Task LoadAllAsync() =>
        Task.WhenAll(Made.Values.Select(clip => Task.Run(() => _ = clip.Value)));

    /// <summary>Synthesises a clip afresh, bypassing the cache.</summary>
    internal static AudioClip Render(string name)
    {
        foreach ((string recipeName, Func<float[]> synthesise) in Recipes)
        {
            if (recipeName == name) return new AudioClip(name, SampleRate, synthesise());
        }
        throw new ArgumentException($"There is no sound named '{name}'.", nameof(name));
    }
}
