using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Autoplay;
using Oskerfell.Game.Records;

namespace Oskerfell;

/// <summary>
/// <c>--headless --replay FILE</c>: bowls a recorded game again and prints its line as the built-in
/// player's games print theirs. Exit 0 when the game falls as the record says, 1 when it parts from
/// it (the bowl where it does goes to standard error), 2 for a file that is not a record.
/// </summary>
public static class ReplayCommand
{
    public static int Run(string path)
    {
        GameRecord record;
        try
        {
            record = GameRecordFormat.Read(AppFiles.ReadAllBytes(path, GameRecordFormat.MaxBytes));
        }
        catch (FileTooLargeException)
        {
            Console.Error.WriteLine($"{path} is over {GameRecordFormat.MaxBytes} bytes: not a game record.");
            return 2;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path} cannot be read: {ex.Message}");
            return 2;
        }
        catch (GameRecordException ex)
        {
            Console.Error.WriteLine($"{path} is not a game record this version can play ({ex.Message}).");
            return 2;
        }

        ReplayResult result;
        try
        {
            result = LaneReplay.Play(record, Log.Process);
        }
        catch (GameRecordException ex)
        {
            Console.Error.WriteLine($"{path} holds a game no player could bowl: {ex.Message}.");
            return 2;
        }

        Console.Out.WriteLine(GameReport.Write(1, record.LaneSeed, result.Frames, result.Score,
            result.Steps / 120.0, result.Bowls.Count, result.Bowls));
        var parted = result.FirstDifferentBowl(record);
        if (parted == 0 && result.Score == record.Score) return 0;
        Console.Error.WriteLine(parted == 0
            ? $"Bowled again, the game scores {result.Score}; the record says {record.Score}."
            : $"Bowled again, the game parts from its record at bowl {parted} and scores {result.Score}; the record says {record.Score}.");
        return 1;
    }
}
