namespace Oskerfell.Backend.Server.Storage;

/// <summary>One ranked list: a leaderboard and, for a partitioned one, its partition ("" for none).</summary>
public readonly record struct BoardPartition(string Board, string Partition);
