using System.Security.Cryptography;
using Oskerfell.Backend.Server.Verification;
using Oskerfell.Engine.Log;
using Oskerfell.Game.Records;

namespace Oskerfell.Verification;

/// <summary>
/// Plays a submitted game record again on the lane, headless, and gives the service its verdict.
/// A game's identity is a digest of what was bowled (the rules, the seed and the inputs), not of what
/// the record claims, so an edited claim does not make a game filed before look new.
/// </summary>
public sealed class LaneVerifier(Logger? laneLog = null) : IGameVerifier
{
    public GameVerdict Play(ReadOnlySpan<byte> record)
    {
        GameRecord game;
        try
        {
            game = GameRecordFormat.Read(record);
            var result = LaneReplay.Play(game, laneLog);
            // The record's own count of each bowl must be the one its game bowls; the fingerprints
            // are only reported, so a body that parts by a bit somewhere costs no honest game.
            var counted = result.Bowls.Select(b => b.Pins);
            if (!counted.SequenceEqual(game.Bowls.Select(b => b.Pins)))
                return GameVerdict.Refused(RecordRefusal.ScoreMismatch, $"played again the bowls are {string.Join(' ', counted)}, the record says {string.Join(' ', game.Bowls.Select(b => b.Pins))}");
            if (result.FirstDifferentBowl(game) is var parted and > 0)
                Log.Warning($"A game played again counts as recorded but its world parts from the record's at bowl {parted}");
            return GameVerdict.Played(KeyOf(game), result.Game.Score);
        }
        catch (GameRecordException refused)
        {
            return GameVerdict.Refused(Refusal(refused.Fault), refused.Message);
        }
    }

    public string? KeyOf(ReadOnlySpan<byte> record)
    {
        try
        {
            return KeyOf(GameRecordFormat.Read(record));
        }
        catch (GameRecordException)
        {
            return null;
        }
    }

    /// <summary>The digest of what was bowled, as lower-case hexadecimal.</summary>
    public static string KeyOf(GameRecord game)
    {
        var bowled = GameRecordFormat.Write(game with { Bowls = [], Score = 0 });
        return Convert.ToHexStringLower(SHA256.HashData(bowled));
    }

    private static RecordRefusal Refusal(RecordFault fault) => fault switch
    {
        RecordFault.Oversized => RecordRefusal.TooLarge,
        RecordFault.UnknownVersion => RecordRefusal.UnknownVersion,
        RecordFault.ImpossibleInput => RecordRefusal.ImpossibleInput,
        _ => RecordRefusal.Malformed,
    };
}
