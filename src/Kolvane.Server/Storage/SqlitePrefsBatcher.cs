using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Storage;

/// <summary>
/// Preference writes on SQLite, committed together: SQLite writes one transaction at a time, and most of a
/// small write's cost is its commit, so writes that queue up while one commit runs share the next.
/// </summary>
public sealed class SqlitePrefsBatcher : IAsyncDisposable
{
    private const int maxBatch = 64;

    private readonly Channel<Pending> channel = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly SqliteConnection connection;
    private readonly WriteGate gate;
    private readonly ILogger<SqlitePrefsBatcher> log;
    private readonly SqliteCheckpointer checkpointer;
    private readonly int pageSize;
    private readonly Task worker;

    public SqlitePrefsBatcher(SqliteConnectionPool pool, WriteGate gate, ILogger<SqlitePrefsBatcher> log)
    {
        connection = pool.OpenConnection();
        this.gate = gate;
        this.log = log;
        pageSize = DisableAutomaticCheckpoints(connection);
        checkpointer = new SqliteCheckpointer(pool.OpenConnection(), gate, log, pageSize);
        worker = Task.Run(RunAsync);
    }

    /// <summary>Stores both blobs; answers the import mark, or null when the user row is gone.</summary>
    public Task<bool?> WriteAsync(int id, string settings, string games)
    {
        var pending = new Pending(id, settings, games);
        if (!channel.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("the server is stopping");
        }

        return pending.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await worker;
        await checkpointer.DisposeAsync();
        connection.Dispose();
    }

    // The writer's commits leave checkpoints to the checkpointer; answers the page size it counts in.
    private static int DisableAutomaticCheckpoints(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_autocheckpoint=0;";
        command.ExecuteNonQuery();
        command.CommandText = "PRAGMA page_size;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(maxBatch);
        while (await channel.Reader.WaitToReadAsync())
        {
            while (batch.Count < maxBatch && channel.Reader.TryRead(out var pending))
            {
                batch.Add(pending);
            }

            using (await gate.EnterAsync())
            {
                try
                {
                    Commit(batch);
                }
                catch (SqliteException ex)
                {
                    // One bad write must not sink the others: each goes again on its own. A full or failing disk
                    // reaches the log through the requests' counted 503s, not once per batch.
                    if (StorageFaults.KindOf(ex) is null)
                    {
                        log.LogWarning("Storage: batched preference write failed ({Code}); writing one by one", ex.SqliteErrorCode);
                    }

                    foreach (var pending in batch)
                    {
                        try
                        {
                            Commit([pending]);
                        }
                        catch (SqliteException single)
                        {
                            pending.Done.TrySetException(single);
                        }
                    }
                }
            }

            batch.Clear();
        }
    }

    private void Commit(List<Pending> batch)
    {
        var results = new bool?[batch.Count];
        using (var transaction = connection.BeginTransaction())
        {
            for (var i = 0; i < batch.Count; i++)
            {
                using var command = connection.CreateCommand();
                command.Transaction = transaction;
                PrefsWrite.Prepare(command, batch[i].Id, batch[i].Settings, batch[i].Games);
                results[i] = PrefsWrite.Read(command.ExecuteScalar());
            }

            transaction.Commit();
        }

        long bytes = 0;
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].Done.TrySetResult(results[i]);
            // About what the row takes in the log: its texts, and a page of the table besides.
            bytes += batch[i].Settings.Length + batch[i].Games.Length + pageSize;
        }

        checkpointer.Wrote(bytes);
    }

    private sealed record Pending(int Id, string Settings, string Games)
    {
        public TaskCompletionSource<bool?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
