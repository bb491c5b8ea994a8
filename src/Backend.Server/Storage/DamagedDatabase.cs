using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The embedded service's check of its SQLite file before it starts: SQLite's quick check, and
/// when the file is damaged (a page overwritten, the file cut short, a folder in its place) the
/// file and its journals are moved aside under a dated name, kept for a look, so the service
/// starts on a fresh one instead of failing every start until the player deletes it by hand.
/// A file that is only busy (another game holding it) or unreadable for want of rights is left
/// alone: moving it would lose a sound database.
/// </summary>
public static class DamagedDatabase
{
    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>Where the damaged file went and what was wrong with it, or null when it is sound or absent.</summary>
    /// <param name="time">Dates the name the file is kept under.</param>
    public static (string Aside, string Damage)? MoveAsideIfDamaged(string path, TimeProvider time)
    {
        var damage = Directory.Exists(path) ? "a folder stands in its place" : File.Exists(path) ? QuickCheck(path) : null;
        if (damage is null)
        {
            return null;
        }

        var aside = $"{path}.damaged-{time.GetUtcNow().UtcDateTime:yyyyMMddHHmmss}";
        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside, overwrite: true);
        }

        // A journal left beside a fresh file would be read into it.
        foreach (var companion in Companions)
        {
            if (File.Exists(path + companion))
            {
                File.Move(path + companion, aside + companion, overwrite: true);
            }
        }

        return (aside, damage);
    }

    private static string? QuickCheck(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            using var reader = check.ExecuteReader();
            var findings = new List<string>();
            while (reader.Read() && findings.Count < 3)
            {
                findings.Add(reader.GetString(0));
            }

            // Its findings come over several lines; the log keeps them on one.
            return findings is ["ok"] ? null : string.Join("; ", findings).ReplaceLineEndings(" ");
        }
        catch (SqliteException exception) when (exception.SqliteErrorCode is Corrupt or NotADatabase)
        {
            return exception.Message.ReplaceLineEndings(" ");
        }
    }

    private const int Corrupt = 11;
    private const int NotADatabase = 26;
}
