using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>
/// One open connection of the store's pool, with its PRAGMAs set when it opened and every statement
/// it has run kept prepared. Renting it from the pool starts a use; disposing it rolls back whatever
/// was not committed and gives it back.
/// </summary>
internal sealed class SqliteSession : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly SqliteConnectionPool _pool;
    private readonly object _writeLock;
    private readonly Dictionary<string, SqliteCommand> _statements = new(StringComparer.Ordinal);
    private SqliteTransaction? _transaction;
    private bool _holdsWriteLock;

    public SqliteSession(string connectionString, SqliteConnectionPool pool, object writeLock)
    {
        _pool = pool;
        _writeLock = writeLock;
        _connection = new SqliteConnection(connectionString);
        _connection.Open();
        Execute("PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON");
    }

    public SqliteConnection Connection => _connection;

    /// <summary>
    /// Starts a write transaction. Writers of this process queue on one lock first: SQLite lets
    /// only one write at a time anyway, and waiting here is far cheaper than its busy retries.
    /// </summary>
    public void BeginImmediate()
    {
        Monitor.Enter(_writeLock);
        _holdsWriteLock = true;
        _transaction = _connection.BeginTransaction(deferred: false);
    }

    public void Commit()
    {
        _transaction?.Commit();
        EndTransaction();
    }

    public int Execute(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters).ExecuteNonQuery();

    /// <summary>
    /// The prepared statement for <paramref name="sql"/> with these values bound, joined to the open
    /// transaction. It belongs to the session: run it (and close its reader) before asking for it again.
    /// </summary>
    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        if (!_statements.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            command.Transaction = _transaction;
            foreach (var (name, value) in parameters)
            {
                command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            }

            command.Prepare();
            _statements.Add(sql, command);
        }
        else
        {
            foreach (var (name, value) in parameters)
            {
                command.Parameters[name].Value = value ?? DBNull.Value;
            }
        }

        command.Transaction = _transaction;
        return command;
    }

    /// <summary>Rolls back whatever was not committed and hands the connection back to the pool.</summary>
    public void Dispose()
    {
        EndTransaction();
        _pool.Return(this);
    }

    /// <summary>Closes the connection for good.</summary>
    public void Close()
    {
        foreach (var command in _statements.Values)
        {
            command.Dispose();
        }

        _statements.Clear();
        _connection.Dispose();
    }

    private void EndTransaction()
    {
        _transaction?.Dispose();
        _transaction = null;
        if (_holdsWriteLock)
        {
            _holdsWriteLock = false;
            Monitor.Exit(_writeLock);
        }
    }
}
