namespace Oskerfell.Backend.Server;

/// <summary>The "Backend:Postgres" settings.</summary>
public sealed class PostgresSettings
{
    /// <summary>
    /// An Npgsql connection string (Host, Port, Database, Username, Password, pool sizes). It may
    /// hold a password, so it comes from the environment or a secret store and is never logged.
    /// </summary>
    public string ConnectionString { get; set; } = string.Empty;
}
