using Oskerfell.Engine.Core;
using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;

namespace Oskerfell.Game.Records;

/// <summary>
/// The record of the game that set the player's best, kept beside the best in the data folder and
/// written atomically: the best is what the game submits, and the record is its proof.
/// </summary>
public static class BestGameRecord
{
    public const string FileName = "best-game.json";

    public static string PathOf(GameHost host) => Path.Combine(AppPaths.Of(host).PersistentData, FileName);

    /// <summary>Keeps <paramref name="record"/> as the best game's; a disk that refuses is logged and the old record stays.</summary>
    public static void Save(GameHost host, GameRecord record)
    {
        try
        {
            AppFiles.WriteAllBytes(PathOf(host), GameRecordFormat.Write(record));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The record of the best game could not be kept ({ex.Message}); that best will not be submitted");
        }
    }

    /// <summary>The kept record, or null when there is none or it cannot be read (logged).</summary>
    public static GameRecord? Load(GameHost host)
    {
        var path = PathOf(host);
        if (!AppFiles.Exists(path)) return null;
        try
        {
            return GameRecordFormat.Read(AppFiles.ReadAllBytes(path, GameRecordFormat.MaxBytes + 1));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or GameRecordException)
        {
            Log.Warning($"The record of the best game cannot be read ({ex.Message}); that best will not be submitted");
            return null;
        }
    }
}
