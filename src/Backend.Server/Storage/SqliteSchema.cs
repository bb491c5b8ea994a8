using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The SQLite schema as a list of migrations. The file records the last one applied in
/// schema_version; start-up applies the later ones in order, each in its own transaction.
/// Append new migrations; never edit one that has shipped.
/// </summary>
internal static class SqliteSchema
{
    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                device_id TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                country TEXT,
                created_at INTEGER NOT NULL)
            """,
            // sort_key packs score and arrival order into one descending key, so the ties ahead
            // of a player are one index range and a page is one index range scan.
            """
            CREATE TABLE scores (
                board TEXT NOT NULL,
                partition TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                sort_key INTEGER NOT NULL,
                achieved_at INTEGER NOT NULL,
                PRIMARY KEY (board, partition, player_id)) WITHOUT ROWID
            """,
            "CREATE INDEX scores_by_rank ON scores (board, partition, sort_key)",
            "CREATE TABLE counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL)",
            "INSERT INTO counters (name, value) VALUES ('score_sequence', 0)",
            "CREATE TABLE push_tokens (token TEXT PRIMARY KEY, issued_at INTEGER NOT NULL)",
            """
            CREATE TABLE push_registrations (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                token TEXT NOT NULL UNIQUE REFERENCES push_tokens(token),
                device_os TEXT NOT NULL,
                created_at INTEGER NOT NULL)
            """,
            "CREATE INDEX push_registrations_by_player ON push_registrations (player_id)",
            // How many players hold each score, so a rank sums at most 301 counts and then
            // counts only the ties ahead, instead of counting every better row.
            """
            CREATE TABLE score_counts (
                board TEXT NOT NULL,
                partition TEXT NOT NULL,
                score INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (board, partition, score)) WITHOUT ROWID
            """,
        ],
        // Counts of equal scores by block of arrival, so a rank need not count its ties one by one.
        SqliteTieBlocks.CreateAndFill(),
        [
            // Players choose their own display names now; the ones the service made up ("Bowler"
            // and the id's last six digits) give way to the game's own short name for a nameless player.
            "UPDATE players SET display_name = '' WHERE display_name = 'Bowler ' || upper(substr(id, -6))",
        ],
        [
            // Each ranked game's record belongs to the player who filed it first; submissions that
            // were not ranked are kept whole for review.
            """
            CREATE TABLE IF NOT EXISTS filed_records (
                record_key TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL,
                filed_at INTEGER NOT NULL) WITHOUT ROWID
            """,
            """
            CREATE TABLE IF NOT EXISTS refused_submissions (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                player_id TEXT NOT NULL,
                code TEXT NOT NULL,
                reason TEXT NOT NULL,
                claimed_score INTEGER NOT NULL,
                record BLOB,
                refused_at INTEGER NOT NULL)
            """,
        ],
        [
            // When each player last changed country: a change is allowed once a day.
            """
            CREATE TABLE IF NOT EXISTS country_changes (
                player_id TEXT PRIMARY KEY REFERENCES players(id),
                changed_at INTEGER NOT NULL)
            """,
        ],
        [
            // Players watch the game behind a ranked score, so each filed game keeps its record
            // (games filed before this keep none), found by player and score.
            """
            CREATE TABLE IF NOT EXISTS filed_record_texts (
                record_key TEXT PRIMARY KEY REFERENCES filed_records(record_key),
                record BLOB NOT NULL) WITHOUT ROWID
            """,
            "CREATE INDEX IF NOT EXISTS filed_records_by_player ON filed_records (player_id, score, filed_at)",
        ],
    ];

    /// <summary>The schema version this build writes.</summary>
    public static int CurrentVersion => Migrations.Length;

    public static void Migrate(SqliteConnection connection)
    {
        Execute(connection, null, "PRAGMA journal_mode = WAL");
        Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
        var version = ReadVersion(connection);
        if (version > CurrentVersion)
        {
            throw new InvalidOperationException($"The database has schema version {version}, newer than this service's {CurrentVersion}.");
        }

        for (var next = version + 1; next <= CurrentVersion; next++)
        {
            using var transaction = connection.BeginTransaction();
            foreach (var statement in Migrations[next - 1])
            {
                Execute(connection, transaction, statement);
            }

            Execute(connection, transaction, "DELETE FROM schema_version");
            using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version) VALUES ($version)";
                record.Parameters.AddWithValue("$version", next);
                record.ExecuteNonQuery();
            }

            transaction.Commit();
        }
    }

    private static int ReadVersion(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT MAX(version) FROM schema_version";
        return command.ExecuteScalar() is long version ? (int)version : 0;
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
