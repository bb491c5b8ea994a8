namespace Oskerfell.Game.Records;

/// <summary>A game record that cannot be read or played, and why.</summary>
public sealed class GameRecordException(RecordFault fault, string message) : Exception(message)
{
    public RecordFault Fault { get; } = fault;
}
