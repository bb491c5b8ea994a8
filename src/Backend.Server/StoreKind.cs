namespace Oskerfell.Backend.Server;

/// <summary>Which database keeps the service's players, scores and push registrations.</summary>
public enum StoreKind
{
    /// <summary>One SQLite file beside the process: needs nothing installed, serves one instance.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database shared by any number of instances.</summary>
    Postgres,
}
