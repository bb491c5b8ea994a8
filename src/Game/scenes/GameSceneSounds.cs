using Oskerfell.Engine.Sound;

namespace Oskerfell.Game.Scenes;

/// <summary>
/// The lane's clips, by the names and lengths of the game's synthesised sounds. Until those are part
/// of the build these are quiet clips of the same lengths, so play heads, loops and "is playing" behave
/// as they will with the real ones.
/// </summary>
public static class GameSceneSounds
{
    private const int SampleRate = 8000;

    public static readonly AudioClip Groan1 = Quiet("Groan1", 2f);
    public static readonly AudioClip Groan2 = Quiet("Groan2", 2.4f);
    public static readonly AudioClip Groan3 = Quiet("Groan3", 1.4f);
    public static readonly AudioClip Knock = Quiet("Knock", 0.45f);
    public static readonly AudioClip BallHit = Quiet("BallHit", 0.65f);
    public static readonly AudioClip BallRoll = Quiet("BallRoll", 3f);

    /// <summary>A pin's sounds in the order it plays them: three idle groans, then the knock.</summary>
    public static readonly AudioClip[] PinSounds = [Groan1, Groan2, Groan3, Knock];

    /// <summary>The crowd reactions strikes and spares cycle through.</summary>
    public static readonly AudioClip[] CrowdSounds =
        [Quiet("CrowdCheer", 3.6f), Quiet("CrowdApplause", 3.4f), Quiet("CrowdOoh", 3f), Quiet("CrowdGasp", 3.2f)];

    private static AudioClip Quiet(string name, float seconds) => new(name, SampleRate, new float[(int)(seconds * SampleRate)]);
}
