using System.Text;

namespace Oskerfell.Hostile.Bench;

/// <summary>The floods the benchmark runs, by name, each from its own block of loopback addresses.</summary>
internal static class Attacks
{
    public static readonly string[] Names = ["half", "idle", "duplicate", "page", "malformed"];

    // Under the service's default cap of 32 connections an address.
    private const int PerAddress = 25;

    /// <param name="deviceId">A seeded player's device, for the attacks that sign in.</param>
    /// <param name="players">How many players the board holds, for page offsets.</param>
    public static IAttack Create(string name, (string ApiKey, string ApiSecret) key, string deviceId, int players)
    {
        var duplicate = Encoding.UTF8.GetBytes("""{"@class":".AccountDetailsRequest","requestId":"a","requestId":"b"}""");
        var broken = Encoding.UTF8.GetBytes("""{"@class":".LogEventRequest","requestId":"m","eventKey":""");
        var oversized = Encoding.UTF8.GetBytes("""{"@class":".LogEventRequest","requestId":"o","pad":" """ + new string('x', 20_000) + "\"}");
        return name switch
        {
            "half" => new HalfOpenAttack(2_000, PerAddress),
            "idle" => new IdleSocketAttack(10_000, PerAddress, key, deviceId),
            "duplicate" => new MessageFlood("duplicate-key flood x500", 3, 500, PerAddress, key, null, _ => duplicate),
            "page" => new MessageFlood("100-row page flood x500", 4, 500, PerAddress, key, deviceId, random =>
                Encoding.UTF8.GetBytes($$"""{"@class":".LeaderboardDataRequest","requestId":"p","leaderboardShortCode":"HIGH_SCORE","entryCount":100,"offset":{{random.Next(0, players - 100)}}}""")),
            "malformed" => new MessageFlood("malformed flood x500", 5, 500, PerAddress, key, null, random => random.Next(2) == 0 ? broken : oversized),
            _ => throw new ArgumentException("no attack named " + name, nameof(name)),
        };
    }
}
