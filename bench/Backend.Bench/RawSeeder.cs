using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Bench;

/// <summary>
/// Fills a fresh benchmark file with seeded players and their best scores on the world and country
/// boards in one raw transaction, as the store's first schema version keeps them, and leaves the file
/// at that version: the store's own upgrade then builds whatever it keeps beside the scores. Seeding a
/// million players through the service one at a time would take longer than the benchmark itself.
/// </summary>
internal static class RawSeeder
{
    private const long SequenceSpan = 1L << 40;

    public static void Seed(string databasePath, int players, IReadOnlyList<string> countries, Func<int, string> deviceId)
    {
        using var connection = new SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var transaction = connection.BeginTransaction();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var player = RawCommands.Prepare(connection, transaction,
            "INSERT INTO players (id, device_id, display_name, country, created_at) VALUES ($id, $device, $name, $country, $now)",
            "$id", "$device", "$name", "$country", "$now");
        using var score = RawCommands.Prepare(connection, transaction,
            "INSERT INTO scores (board, partition, player_id, score, sort_key, achieved_at) VALUES ($board, $partition, $player, $score, $key, $now)",
            "$board", "$partition", "$player", "$score", "$key", "$now");
        var random = new Random(1234);
        for (var i = 0; i < players; i++)
        {
            var id = i.ToString("x24", CultureInfo.InvariantCulture);
            var country = countries[i % countries.Count];
            player.Bind(id, deviceId(i), "Bowler " + id[^6..].ToUpperInvariant(), country, now).ExecuteNonQuery();
            var best = random.Next(0, 301);
            var key = best * SequenceSpan + (SequenceSpan - 1 - (i + 1L));
            score.Bind("HIGH_SCORE", string.Empty, id, best, key, now).ExecuteNonQuery();
            score.Bind("HIGH_SCORE_COUNTRY", country, id, best, key, now).ExecuteNonQuery();
        }

        Execute(connection, transaction, string.Create(CultureInfo.InvariantCulture, $"UPDATE counters SET value = {players} WHERE name = 'score_sequence'"));
        Execute(connection, transaction, "INSERT INTO score_counts (board, partition, score, players) SELECT board, partition, score, COUNT(*) FROM scores GROUP BY board, partition, score");
        // Back to the first version: what later versions keep is rebuilt from the scores on the next start.
        Execute(connection, transaction, "DROP TABLE IF EXISTS tie_blocks");
        Execute(connection, transaction, "UPDATE schema_version SET version = 1");
        transaction.Commit();
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
