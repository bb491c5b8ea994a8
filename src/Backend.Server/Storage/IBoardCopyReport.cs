namespace Oskerfell.Backend.Server.Storage;

/// <summary>Says whether boards are being copied again into a store that lost them (Redis flushed or restarted empty); /ready then says "rebuilding" for it.</summary>
public interface IBoardCopyReport
{
    /// <summary>The readiness answer's name of the store the boards are copied into ("redis").</summary>
    string Name { get; }

    /// <summary>True while a board this instance serves is incomplete there or a copy is under way; asking starts the copy of a board found incomplete.</summary>
    Task<bool> CopyingAsync(CancellationToken cancel);
}
