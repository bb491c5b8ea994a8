using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Frontend;

/// <summary>Puts the player's chosen graphics quality back in force when the game starts.</summary>
public static class StoredQuality
{
    /// <summary>
    /// Switches the platform to the stored level when the player has chosen one; without a choice, or
    /// with a level this machine does not have, the platform keeps its own default.
    /// </summary>
    public static void ApplyAtStartUp(QualitySettings quality)
    {
        if (!PlayerPrefsManager.HasQualitySetting()) return;
        var level = PlayerPrefsManager.GetQualitySetting();
        if (!quality.SetLevel(level))
            Engine.Log.Log.Warning($"Stored quality level {level} is not one of this machine's {quality.Names.Count} levels; keeping {quality.LevelName}.");
    }
}
