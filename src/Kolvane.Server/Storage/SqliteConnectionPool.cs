using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;

namespace Kolvane.Server.Storage;

/// <summary>
/// Contexts on SQLite, each with its own connection kept open, reused request after request. A fresh
/// context or a fresh open registers EF's SQL functions and builds its services under process-wide locks,
/// which throttles a busy server; reused ones skip all of that.
/// </summary>
public sealed class SqliteConnectionPool(string connectionString, ILoggerFactory loggerFactory) : IDisposable
{
    private const int maxIdle = 64;

    // NORMAL sync keeps the WAL consistent on a crash while sparing an fsync per commit.
    private const string pragmas = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000; PRAGMA foreign_keys=ON;";

    private readonly ConcurrentQueue<KolvaneDbContext> idle = new();
    private readonly ConcurrentDictionary<KolvaneDbContext, SqliteConnection> connections = new();
    private int idleCount;

    public KolvaneDbContext Rent()
    {
        if (idle.TryDequeue(out var context))
        {
            Interlocked.Decrement(ref idleCount);
        }
        else
        {
            context = Create();
        }

        context.LeaseTo(Return);
        return context;
    }

    public void Dispose()
    {
        while (idle.TryDequeue(out var context))
        {
            Close(context);
        }
    }

    /// <summary>A new open connection with the server's settings, owned by the caller.</summary>
    public SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = pragmas;
        command.ExecuteNonQuery();
        return connection;
    }

    private KolvaneDbContext Create()
    {
        var connection = OpenConnection();

        var options = ((DbContextOptionsBuilder<KolvaneDbContext>)StorageSetup.Quiet(new DbContextOptionsBuilder<KolvaneDbContext>()))
            .UseSqlite(connection)
            .UseLoggerFactory(loggerFactory)
            .Options;
        var context = new KolvaneDbContext(options);
        connections[context] = connection;
        return context;
    }

    private void Return(KolvaneDbContext context)
    {
        var healthy = context.Database.CurrentTransaction is null
            && connections.TryGetValue(context, out var connection)
            && connection.State == System.Data.ConnectionState.Open;
        context.ChangeTracker.Clear();
        if (healthy && Interlocked.Increment(ref idleCount) <= maxIdle)
        {
            idle.Enqueue(context);
            return;
        }

        if (healthy)
        {
            Interlocked.Decrement(ref idleCount);
        }

        Close(context);
    }

    private void Close(KolvaneDbContext context)
    {
        context.Dispose();
        if (connections.TryRemove(context, out var connection))
        {
            connection.Dispose();
        }
    }
}
