using Npgsql;

namespace Oskerfell.Backend.Server;

/// <summary>The "Backend:Postgres" settings.</summary>
public sealed class PostgresSettings
{
    /// <summary>
    /// An Npgsql connection string (Host, Port, Database, Username, Password, pool sizes). It may
    /// hold a password, so it comes from the environment or a secret store and is never logged.
    /// </summary>
    public string ConnectionString { get; set; } = string.Empty;

    /// <summary>
    /// Longest a connection attempt or one statement may take, in seconds: a database that stops
    /// answering costs a request this long at most. Lower values in the connection string win.
    /// </summary>
    public int TimeoutSeconds { get; set; } = 3;

    /// <summary>The connection string with its time-outs held to <see cref="TimeoutSeconds"/>.</summary>
    public string BoundedConnectionString()
    {
        var bounded = new NpgsqlConnectionStringBuilder(ConnectionString);
        bounded.Timeout = Math.Min(bounded.Timeout, TimeoutSeconds);
        bounded.CommandTimeout = bounded.CommandTimeout == 0 ? TimeoutSeconds : Math.Min(bounded.CommandTimeout, TimeoutSeconds);
        // A frozen server answers no cancellation either: waiting for its answer would hold the thread that timed out.
        bounded.CancellationTimeout = -1;
        return bounded.ConnectionString;
    }
}
