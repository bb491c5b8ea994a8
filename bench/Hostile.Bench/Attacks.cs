using System.Text;

namespace Oskerfell.Hostile.Bench;

/// <summary>The floods the benchmark runs, by name, each from its own block of loopback addresses.</summary>
internal static class Attacks
{
    public static readonly string[] Names = ["half", "idle", "duplicate", "page", "malformed", "ping", "idle400", "half400", "duplicate1000", "page1000", "submit1000", "proxy"];

    // Under the service's default cap of 32 connections an address.
    private const int PerAddress = 25;

    // Each of a thousand addresses well inside every allowance of its own (20 a second a
    // connection, 50 an address); together far past what the service can answer.
    private const double SpreadRate = 30;

    /// <param name="deviceId">A seeded player's device, for the attacks that sign in.</param>
    /// <param name="players">How many players the board holds, for page offsets.</param>
    public static IAttack Create(string name, (string ApiKey, string ApiSecret) key, string deviceId, int players)
    {
        var duplicate = Encoding.UTF8.GetBytes("""{"@class":".AccountDetailsRequest","requestId":"a","requestId":"b"}""");
        var broken = Encoding.UTF8.GetBytes("""{"@class":".LogEventRequest","requestId":"m","eventKey":""");
        var oversized = Encoding.UTF8.GetBytes("""{"@class":".LogEventRequest","requestId":"o","pad":" """ + new string('x', 20_000) + "\"}");
        return name switch
        {
            "half" => new HalfOpenAttack(2_000, PerAddress, 1),
            "idle" => new IdleSocketAttack(10_000, PerAddress, 2, key, deviceId),
            "duplicate" => new MessageFlood("duplicate-key flood x500", 3, 500, PerAddress, key, null, _ => duplicate),
            "page" => new MessageFlood("100-row page flood x500", 4, 500, PerAddress, key, deviceId, random =>
                Encoding.UTF8.GetBytes($$"""{"@class":".LeaderboardDataRequest","requestId":"p","leaderboardShortCode":"HIGH_SCORE","entryCount":100,"offset":{{random.Next(0, players - 100)}}}""")),
            "malformed" => new MessageFlood("malformed flood x500", 5, 500, PerAddress, key, null, random => random.Next(2) == 0 ? broken : oversized),
            "ping" => new PingFlood(200, PerAddress),
            "idle400" => new IdleSocketAttack(12_000, 30, 8, key, deviceId),
            // Reopened every 4.5 s, inside the service's 5-second header time-out; run with --open-files 1024.
            "half400" => new HalfOpenAttack(400, 20, 9, 4.5),
            "duplicate1000" => new MessageFlood("duplicate-key, 1,000 addr", 10, 1000, 1, key, null, _ => duplicate, SpreadRate),
            "page1000" => new MessageFlood("100-row pages, 1,000 addr", 11, 1000, 1, key, deviceId, random =>
                Encoding.UTF8.GetBytes($$"""{"@class":".LeaderboardDataRequest","requestId":"p","leaderboardShortCode":"HIGH_SCORE","entryCount":100,"offset":{{random.Next(0, players - 100)}}}"""), SpreadRate),
            "submit1000" => new MessageFlood("submissions, 1,000 addr", 12, 1000, 1, key, deviceId, random =>
                Encoding.UTF8.GetBytes($$"""{"@class":".LogEventRequest","requestId":"s","eventKey":"SUBMIT_SCORE","Score":{{random.Next(0, 301)}},"Country":"GB"}"""), SpreadRate),
            // Sent to nginx in front of the service (the benchmark gives its address to the attacker).
            "proxy" => new MessageFlood("duplicate-key x500 via nginx", 13, 500, PerAddress, key, null, _ => duplicate),
            _ => throw new ArgumentException("no attack named " + name, nameof(name)),
        };
    }
}
