using Oskerfell.Engine.Core;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Frontend;

namespace Oskerfell.Game.Online;

/// <summary>The country the game reports for the player: their own choice, else the configured one, else what the computer says.</summary>
public static class PlayerCountry
{
    /// <param name="host">The game whose computer is asked when neither the player nor the settings name one.</param>
    /// <param name="configured">A country set in the game's online settings, or null.</param>
    public static string? Current(GameHost host, string? configured)
    {
        var chosen = PlayerPrefsManager.GetCountry();
        return chosen.Length > 0 ? chosen : configured ?? SystemLocale.Of(host).Country();
    }
}
