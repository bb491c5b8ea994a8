namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// Counts what each client address holds and spends, so that many connections from one place
/// share one allowance. The in-process kind serves one service; several services behind one
/// address need a shared kind.
/// </summary>
public interface IAddressLimits
{
    /// <summary>Counts a new connection of <paramref name="address"/>; false (and not counted) when it already holds its cap.</summary>
    ValueTask<bool> TryOpenConnectionAsync(string address, CancellationToken cancel);

    /// <summary>Uncounts a connection that <see cref="TryOpenConnectionAsync"/> counted.</summary>
    ValueTask CloseConnectionAsync(string address);

    /// <summary>Spends one unit of the address's allowance; false when it is spent.</summary>
    ValueTask<bool> TryTakeAsync(string address, AddressBudget budget, CancellationToken cancel);

    /// <summary>Gives back a unit taken in advance and not used.</summary>
    ValueTask ReturnAsync(string address, AddressBudget budget);
}
