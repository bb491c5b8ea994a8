using Oskerfell.Engine.Core;

namespace Oskerfell.Engine.Platform;

/// <summary>The named graphics quality levels and the one in use; the drawing backend reads the level every frame.</summary>
public sealed class QualitySettings
{
    private int _level;

    public QualitySettings(IReadOnlyList<string> names, int defaultLevel)
    {
        if (names.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(names));
        Names = names;
        DefaultLevel = Math.Clamp(defaultLevel, 0, names.Count - 1);
        _level = DefaultLevel;
    }

    /// <summary>The levels of a game: the ones registered with <paramref name="host"/>, else the game's own six, lowest first.</summary>
    public static QualitySettings Of(GameHost host) =>
        host.GetOrAddService(static _ => new QualitySettings(["Very Low", "Low", "Medium", "High", "Very High", "Ultra"], defaultLevel: 3));

    public IReadOnlyList<string> Names { get; }

    /// <summary>The platform's own choice, used until the player picks one.</summary>
    public int DefaultLevel { get; }

    public int Level => _level;

    public string LevelName => Names[_level];

    /// <summary>Raised with the new level after it changes.</summary>
    public event Action<int>? Changed;

    /// <summary>Switches to <paramref name="level"/>; a level outside the list is ignored and false is returned.</summary>
    public bool SetLevel(int level)
    {
        if (level < 0 || level >= Names.Count) return false;
        if (level == _level) return true;
        _level = level;
        Changed?.Invoke(level);
        return true;
    }
}
