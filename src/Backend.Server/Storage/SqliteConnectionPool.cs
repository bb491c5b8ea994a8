namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// The store's open connections. Each keeps its PRAGMAs and prepared statements for as long as it
/// lives, so a request pays neither an open nor a prepare. Up to <see cref="MaxIdle"/> wait between
/// uses; a burst beyond that opens more and closes them as they come back.
/// </summary>
internal sealed class SqliteConnectionPool : IDisposable
{
    private readonly string _connectionString;
    private readonly object _writeLock = new();
    private readonly Stack<SqliteSession> _idle = new();
    private bool _closed;

    public SqliteConnectionPool(string connectionString) => _connectionString = connectionString;

    public int MaxIdle { get; init; } = Math.Max(8, Environment.ProcessorCount * 2);

    public SqliteSession Rent()
    {
        lock (_idle)
        {
            if (_idle.TryPop(out var session))
            {
                return session;
            }
        }

        return new SqliteSession(_connectionString, this, _writeLock);
    }

    public void Return(SqliteSession session)
    {
        lock (_idle)
        {
            if (!_closed && _idle.Count < MaxIdle)
            {
                _idle.Push(session);
                return;
            }
        }

        session.Close();
    }

    /// <summary>Closes the idle connections; those still rented close when they come back.</summary>
    public void Dispose()
    {
        lock (_idle)
        {
            _closed = true;
            while (_idle.TryPop(out var session))
            {
                session.Close();
            }
        }
    }
}
