namespace Oskerfell.Backend.Server.Storage;

/// <summary>One ranked row. Ranks are 1-based and unique within a board partition.</summary>
public sealed record LeaderboardEntry(long Rank, string PlayerId, string DisplayName, int Score, string Partition, DateTimeOffset AchievedAt);
