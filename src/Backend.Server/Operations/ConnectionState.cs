using Oskerfell.Backend.Server.Connections;

namespace Oskerfell.Backend.Server.Operations;

/// <summary>Where a connection comes from, and who it acts for once its device has signed in.</summary>
internal sealed class ConnectionState
{
    public ConnectionState(string address, LogThrottle log)
    {
        Address = address;
        Log = log;
    }

    /// <summary>The key of the client's address that per-address allowances count under.</summary>
    public string Address { get; }

    /// <summary>This connection's share of the log.</summary>
    public LogThrottle Log { get; }

    public string? PlayerId { get; set; }

    public string? Country { get; set; }
}
