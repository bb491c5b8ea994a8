using Npgsql;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The PostgreSQL schema as a list of migrations, applied at start-up in one transaction under a
/// transaction-scoped advisory lock: when many instances start at once, one migrates and the others
/// wait, then find the work done. Append new migrations; never edit one that has shipped.
/// </summary>
internal static class PostgresSchema
{
    // Any fixed number unique to this service's schema; every instance must use the same one.
    private const long MigrationLock = 0x4F736B_6572_66656CL;

    private const int MigrationTimeoutSeconds = 600;

    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE players (
                id text PRIMARY KEY,
                device_id text NOT NULL UNIQUE,
                display_name text NOT NULL,
                country text,
                created_at bigint NOT NULL)
            """,
            // sort_key packs score and arrival order (see SortKey), so the rows ahead of a player
            // are one index range and a page is one index scan.
            """
            CREATE TABLE scores (
                board text NOT NULL,
                partition text NOT NULL,
                player_id text NOT NULL REFERENCES players(id),
                score integer NOT NULL,
                sort_key bigint NOT NULL,
                achieved_at bigint NOT NULL,
                PRIMARY KEY (board, partition, player_id))
            """,
            "CREATE INDEX scores_by_rank ON scores (board, partition, sort_key)",
            "CREATE SEQUENCE score_sequence",
            "CREATE TABLE push_tokens (token text PRIMARY KEY, issued_at bigint NOT NULL)",
            """
            CREATE TABLE push_registrations (
                id text PRIMARY KEY,
                player_id text NOT NULL REFERENCES players(id),
                token text NOT NULL UNIQUE REFERENCES push_tokens(token),
                device_os text NOT NULL,
                created_at bigint NOT NULL)
            """,
            "CREATE INDEX push_registrations_by_player ON push_registrations (player_id)",
        ],
        [
            // Players choose their own display names now; the ones the service made up ("Bowler"
            // and the id's last six digits) give way to the game's own short name for a nameless player.
            "UPDATE players SET display_name = '' WHERE display_name = 'Bowler ' || upper(right(id, 6))",
        ],
        [
            // Each ranked game's record belongs to the player who filed it first; submissions that
            // were not ranked are kept whole for review.
            """
            CREATE TABLE IF NOT EXISTS filed_records (
                record_key text PRIMARY KEY,
                player_id text NOT NULL REFERENCES players(id),
                score integer NOT NULL,
                filed_at bigint NOT NULL)
            """,
            """
            CREATE TABLE IF NOT EXISTS refused_submissions (
                id bigserial PRIMARY KEY,
                player_id text NOT NULL,
                code text NOT NULL,
                reason text NOT NULL,
                claimed_score integer NOT NULL,
                record bytea,
                refused_at bigint NOT NULL)
            """,
        ],
        [
            // When each player last changed country: a change is allowed once a day.
            """
            CREATE TABLE IF NOT EXISTS country_changes (
                player_id text PRIMARY KEY REFERENCES players(id),
                changed_at bigint NOT NULL)
            """,
        ],
        [
            // Players watch the game behind a ranked score, so each filed game keeps its record
            // (games filed before this keep none), found by player and score.
            "ALTER TABLE filed_records ADD COLUMN IF NOT EXISTS record bytea",
            "CREATE INDEX IF NOT EXISTS filed_records_by_player ON filed_records (player_id, score, filed_at)",
        ],
    ];

    /// <summary>The schema version this build writes.</summary>
    public static int CurrentVersion => Migrations.Length;

    public static async Task MigrateAsync(NpgsqlDataSource dataSource, CancellationToken cancel)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancel);
        // A schema already current needs no lock and no write, so the instances may run under a
        // role that only reads and writes rows, once the owner has migrated.
        if (await ReadVersionAsync(connection, cancel) == CurrentVersion)
        {
            return;
        }

        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await ExecuteAsync(connection, "SELECT pg_advisory_xact_lock(@lock)", cancel, ("lock", MigrationLock));
        await ExecuteAsync(connection, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)", cancel);

        await using (var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", connection) { CommandTimeout = MigrationTimeoutSeconds })
        {
            var version = await read.ExecuteScalarAsync(cancel) is int found ? found : 0;
            if (version > CurrentVersion)
            {
                throw new InvalidOperationException($"The database has schema version {version}, newer than this service's {CurrentVersion}.");
            }

            for (var next = version + 1; next <= CurrentVersion; next++)
            {
                foreach (var statement in Migrations[next - 1])
                {
                    await ExecuteAsync(connection, statement, cancel);
                }
            }
        }

        await ExecuteAsync(connection, "DELETE FROM schema_version", cancel);
        await ExecuteAsync(connection, "INSERT INTO schema_version (version) VALUES (@version)", cancel, ("version", CurrentVersion));
        await transaction.CommitAsync(cancel);
    }

    /// <summary>The schema's version, 0 before the first migration.</summary>
    private static async Task<int> ReadVersionAsync(NpgsqlConnection connection, CancellationToken cancel)
    {
        await using (var exists = new NpgsqlCommand("SELECT to_regclass('schema_version') IS NOT NULL", connection))
        {
            if (await exists.ExecuteScalarAsync(cancel) is not true)
            {
                return 0;
            }
        }

        await using var read = new NpgsqlCommand("SELECT MAX(version) FROM schema_version", connection);
        return await read.ExecuteScalarAsync(cancel) is int version ? version : 0;
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, string sql, CancellationToken cancel, params (string Name, object Value)[] parameters)
    {
        // A migration of a large table, or the wait for another instance's, outlasts a request's bound.
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = MigrationTimeoutSeconds };
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync(cancel);
    }
}
