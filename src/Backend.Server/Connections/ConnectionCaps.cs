namespace Oskerfell.Backend.Server.Connections;

/// <summary>
/// The connection caps the service runs with: the configured ones, or shares of the open-file
/// limit that leave room for the database, the log and the runtime, so a flood of connections is
/// refused before the process runs out of file handles.
/// </summary>
internal sealed record ConnectionCaps(long OpenFileLimit, int Plain, int Upgraded)
{
    // Files the process needs besides its sockets (about 230 at rest: the runtime, SQLite, the log),
    // and room for the sockets Kestrel accepts only to close them at once when a cap is reached.
    private const long Reserved = 512;

    public static ConnectionCaps For(BackendSettings settings, long openFileLimit)
    {
        var usable = (int)Math.Clamp(Math.Min(openFileLimit - Reserved, openFileLimit * 3 / 4), 64, 1_000_000);
        // Game and push sockets are long-lived and most of the load; plain HTTP is a health check
        // or a handshake in progress.
        var upgraded = usable * 3 / 4;
        return new ConnectionCaps(
            openFileLimit,
            settings.MaxConnections > 0 ? settings.MaxConnections : usable - upgraded,
            settings.MaxUpgradedConnections > 0 ? settings.MaxUpgradedConnections : upgraded);
    }
}
