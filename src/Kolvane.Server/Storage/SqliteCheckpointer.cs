using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Kolvane.Server.Storage;

/// <summary>
/// Checkpoints the write-ahead log beside the preference writer, on a connection of its own. A checkpoint copies
/// the logged pages back into the database and syncs both files; run by SQLite inside the writer's own commit, as
/// it does by itself, it stalled every write queued behind that commit for milliseconds. The writer asks after
/// about as many pages as SQLite's automatic checkpoint waits for; asks that come while one runs fold into one.
/// </summary>
public sealed class SqliteCheckpointer : IAsyncDisposable
{
    /// <summary>Pages written between two checkpoints: SQLite's own automatic threshold.</summary>
    public const int DefaultPagesPerCheckpoint = 1000;

    private readonly Channel<bool> asks = Channel.CreateBounded<bool>(new BoundedChannelOptions(1)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });

    private readonly SqliteConnection connection;
    private readonly WriteGate gate;
    private readonly ILogger log;
    private readonly long bytesPerCheckpoint;
    private readonly int maxLogPages;
    private readonly Task worker;
    private long written;
    private int checkpoints;

    /// <param name="pagesPerCheckpoint">Pages written between two checkpoints.</param>
    /// <param name="pageSize">The database's page size in bytes.</param>
    public SqliteCheckpointer(SqliteConnection connection, WriteGate gate, ILogger log, int pageSize, int pagesPerCheckpoint = DefaultPagesPerCheckpoint)
    {
        this.connection = connection;
        this.gate = gate;
        this.log = log;
        bytesPerCheckpoint = (long)pageSize * pagesPerCheckpoint;
        // A checkpoint beside the writer copies the pages logged when it began; the log starts over from its
        // beginning only when a write finds every page copied, which steady writes never let happen. Past this
        // length one checkpoint holds the writes back until it has copied the rest.
        maxLogPages = 16 * pagesPerCheckpoint;
        worker = Task.Run(RunAsync);
    }

    /// <summary>Checkpoints done so far (for tests).</summary>
    internal int Checkpoints => Volatile.Read(ref checkpoints);

    /// <summary>Counts what a commit wrote, and asks for a checkpoint once enough has been written.</summary>
    public void Wrote(long bytes)
    {
        written += bytes;
        if (written >= bytesPerCheckpoint)
        {
            written = 0;
            asks.Writer.TryWrite(true);
        }
    }

    public async ValueTask DisposeAsync()
    {
        asks.Writer.TryComplete();
        await worker;
        connection.Dispose();
    }

    private async Task RunAsync()
    {
        await foreach (var _ in asks.Reader.ReadAllAsync())
        {
            try
            {
                var (logPages, copiedPages) = Checkpoint(connection);
                if (logPages >= maxLogPages)
                {
                    // With no write in between, this copies what the first one could not, and the next write
                    // starts the log over.
                    using (await gate.EnterAsync())
                    {
                        (logPages, copiedPages) = Checkpoint(connection);
                    }
                }

                if (copiedPages < logPages)
                {
                    log.LogDebug("Storage: checkpoint copied {Copied} of {Logged} logged pages", copiedPages, logPages);
                }

                Interlocked.Increment(ref checkpoints);
            }
            catch (SqliteException ex)
            {
                // The next ask tries again; meanwhile the log only grows.
                log.LogWarning("Storage: checkpoint failed ({Code})", ex.SqliteErrorCode);
            }
        }
    }

    /// <summary>A passive checkpoint: the pages the log holds since it last started over, and how many are copied.</summary>
    internal static (long LogPages, long CopiedPages) Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        reader.Read();
        return (reader.GetInt64(1), reader.GetInt64(2));
    }
}
