using Microsoft.Data.Sqlite;

namespace Oskerfell.Backend.Server.Storage;

/// <summary>One pooled connection and its transaction, so every command joins the open transaction.</summary>
internal sealed class SqliteSession : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly object _writeLock;
    private SqliteTransaction? _transaction;
    private bool _holdsWriteLock;

    public SqliteSession(string connectionString, object writeLock)
    {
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

    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteNonQuery();
    }

    public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    /// <summary>Rolls back whatever was not committed.</summary>
    public void Dispose()
    {
        EndTransaction();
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
