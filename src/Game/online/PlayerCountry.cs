using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>The country the game reports for the player: their own choice, else the configured one, else what the computer says.</summary>
public static class PlayerCountry
{
    /// <summary>Asks the computer for its country; tests stand in for it.</summary>
    public static Func<string?> SystemSource { get; set; } = SystemCountryDetector.Detect;

    /// <param name="configured">A country set in the game's online settings, or null.</param>
    public static string? Current(string? configured)
    {
        var chosen = PlayerPrefsManager.GetCountry();
        return chosen.Length > 0 ? chosen : configured ?? SystemSource();
    }
}
