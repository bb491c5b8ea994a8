/*
 * Fills an already created schema with a chosen number of made-up players and two score rows for
 * each, one on the world board and one on the player's country board. Everything about a player
 * except the score follows from the index, so the benchmark can later sign in as a seeded player
 * by recomputing the device id and country. The players are copied first, then the scores, and
 * last the score sequence is moved past the numbers used here.
 */
using Npgsql;
using NpgsqlTypes;
using Oskerfell.Backend.Server.Storage;

namespace Oskerfell.Scale.Bench;

/// <summary>Players and their bests written straight into PostgreSQL with binary COPY, in the service's own schema.</summary>
internal static class BulkLoad
{
    public static readonly string[] Countries = ["GB", "DE", "FR", "US", "SE", "NO", "ES", "IT", "PL", "NL", "JP", "BR", "CA", "AU", "IN", "MX", "KR", "FI", "DK", "IE"];

    public static string DeviceId(int index) => index.ToString("x32");

    /// <summary>
    /// Countries repeat in turn: index 0 and index 20 are both GB.
    /// </summary>
    public static string Country(int index) => Countries[index % Countries.Length];

    /// <summary>
    /// League-like spread: most games between 100 and 200, centred near 150, a thin tail up to
    /// 300; ties are everywhere, as on a real board.
    /// </summary>
    public static int Score(Random random)
    {
        // Box-Muller turns two uniform draws into a standard normal one. NextDouble can return 0
        // but not 1, so 1 minus it keeps the logarithm finite.
        var normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
        return Math.Clamp((int)Math.Round(150 + 35 * normal), 0, 300);
    }

    public static async Task LoadAsync(string connectionString, int players)
    {
        // The fixed seed gives the same scores on each run with the same player count.
        var random = new Random(2024);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using (var copy = await connection.BeginBinaryImportAsync("COPY players (id, device_id, display_name, country, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < players; i++)
            {
                var id = i.ToString("x24");
                await copy.StartRowAsync();
                await copy.WriteAsync(id, NpgsqlDbType.Text);
                await copy.WriteAsync(DeviceId(i), NpgsqlDbType.Text);
                await copy.WriteAsync("Bowler " + id[^6..].ToUpperInvariant(), NpgsqlDbType.Text);
                await copy.WriteAsync(Country(i), NpgsqlDbType.Text);
                await copy.WriteAsync(now, NpgsqlDbType.Bigint);
            }

            // Without this call, disposing the importer cancels the COPY and no rows are kept.
            await copy.CompleteAsync();
        }

        await using (var copy = await connection.BeginBinaryImportAsync("COPY scores (board, partition, player_id, score, sort_key, achieved_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < players; i++)
            {
                var score = Score(random);
                // Both of a player's rows share this number, which starts at 1.
                var sequence = i + 1L;
                foreach (var (board, partition) in new[] { ("HIGH_SCORE", ""), ("HIGH_SCORE_COUNTRY", Country(i)) })
                {
                    await copy.StartRowAsync();
                    await copy.WriteAsync(board, NpgsqlDbType.Text);
                    await copy.WriteAsync(partition, NpgsqlDbType.Text);
                    await copy.WriteAsync(i.ToString("x24"), NpgsqlDbType.Text);
                    await copy.WriteAsync(score, NpgsqlDbType.Integer);
                    await copy.WriteAsync(SortKey.Of(score, sequence), NpgsqlDbType.Bigint);
                    // Times rise with the sequence, one millisecond per player, the last being now
                    // - 1.
                    await copy.WriteAsync(now - (players - i), NpgsqlDbType.Bigint);
                }
            }

            await copy.CompleteAsync();
        }

        await using var tail = new NpgsqlCommand("SELECT setval('score_sequence', @next); ANALYZE players; ANALYZE scores", connection);
        tail.Parameters.AddWithValue("next", players + 1L);
        await tail.ExecuteNonQueryAsync();
    }
}
