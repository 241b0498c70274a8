using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Storage;

/// <summary>
/// Open SQLite connections kept for reuse. Each open of a pooled connection re-registers EF's SQL functions
/// under a process-wide lock, which throttles a busy server; connections handed out already open skip that.
/// </summary>
public sealed class SqliteConnectionPool(string connectionString) : IDisposable
{
    private const int maxIdle = 64;

    // NORMAL sync keeps the WAL consistent on a crash while sparing an fsync per commit.
    private const string pragmas = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";

    private readonly ConcurrentQueue<SqliteConnection> idle = new();
    private int idleCount;

    public SqliteConnection Rent()
    {
        if (idle.TryDequeue(out var connection))
        {
            Interlocked.Decrement(ref idleCount);
            return connection;
        }

        connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = pragmas;
        command.ExecuteNonQuery();
        return connection;
    }

    public void Return(SqliteConnection connection)
    {
        if (connection.State == System.Data.ConnectionState.Open && Interlocked.Increment(ref idleCount) <= maxIdle)
        {
            idle.Enqueue(connection);
            return;
        }

        if (connection.State == System.Data.ConnectionState.Open)
        {
            Interlocked.Decrement(ref idleCount);
        }

        connection.Dispose();
    }

    public void Dispose()
    {
        while (idle.TryDequeue(out var connection))
        {
            connection.Dispose();
        }
    }
}
