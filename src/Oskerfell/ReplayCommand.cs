using Oskerfell.Engine.Log;
using Oskerfell.Engine.Platform;
using Oskerfell.Game.Autoplay;
using Oskerfell.Game.Lane;
using Oskerfell.Game.Records;

namespace Oskerfell;

/// <summary>
/// <c>--headless --replay FILE</c>: bowls a recorded game again and prints its line as the built-in
/// player's games print theirs. Exit 0 when the game falls as the record says, 1 when it parts from
/// it (the bowl where it does goes to standard error), 2 for a file that is not a record.
/// </summary>
public static class ReplayCommand
{
    /// <summary>Exit code for a file that is not a game this version can play.</summary>
    public const int NotARecord = 2;

    public static int Run(string path)
    {
        if (Read(path) is not { } record) return NotARecord;

        ReplayResult result;
        try
        {
            result = LaneReplay.Play(record, Log.Process);
        }
        catch (GameRecordException ex)
        {
            Console.Error.WriteLine($"{path} holds a game no player could bowl: {ex.Message}.");
            return NotARecord;
        }

        // The built-in player's game runs from the lane's opening to the final screen, which opens
        // once the lane's end-of-game pause is over; the replay stops at the end itself.
        var seconds = result.Steps / 120.0 + (result.Finished && !LeftEarly(record) ? GameManager.EndGameDelaySeconds : 0);
        Console.Out.WriteLine(GameReport.Write(1, record.LaneSeed, result.Game, result.Game.Score,
            seconds, result.BallReturns, result.Bowls));
        var parted = result.FirstDifferentBowl(record);
        var score = result.Game.Score;
        if (parted == 0 && score == record.Score) return 0;
        Console.Error.WriteLine(parted == 0
            ? $"Bowled again, the game scores {score}; the record says {record.Score}."
            : $"Bowled again, the game parts from its record at bowl {parted} and scores {score}; the record says {record.Score}.");
        return 1;
    }

    /// <summary>The record in <paramref name="path"/>, or null once standard error says why it is not one this version can play.</summary>
    public static GameRecord? Read(string path)
    {
        try
        {
            return GameRecordFormat.Read(AppFiles.ReadAllBytes(path, GameRecordFormat.MaxBytes));
        }
        catch (FileTooLargeException)
        {
            Console.Error.WriteLine($"{path} is over {GameRecordFormat.MaxBytes} bytes: not a game record.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path} cannot be read: {ex.Message}");
        }
        catch (GameRecordException ex)
        {
            Console.Error.WriteLine($"{path} is not a game record this version can play ({ex.Message}).");
        }
        return null;
    }

    private static bool LeftEarly(GameRecord record) => record.Inputs.Count > 0 && record.Inputs[^1].Kind == RecordedInputKind.Leave;
}
