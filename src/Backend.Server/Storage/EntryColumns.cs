using System.Data.Common;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>Reads a leaderboard row selected as player id, display name, score, partition, achieved at (Unix milliseconds).</summary>
internal static class EntryColumns
{
    public static LeaderboardEntry Read(DbDataReader reader, long rank) => new(
        rank,
        reader.GetString(0),
        reader.GetString(1),
        reader.GetInt32(2),
        reader.GetString(3),
        DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(4)));
}
