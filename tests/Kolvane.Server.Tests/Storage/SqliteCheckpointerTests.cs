using Kolvane.Server.Storage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;

namespace Kolvane.Server.Tests.Storage;

public sealed class SqliteCheckpointerTests : IDisposable
{
    private const int Rows = 1000;
    private const int RowBytes = 16 * 1024;

    private readonly string folder = Directory.CreateTempSubdirectory("kolvane-wal-").FullName;

    private string DatabasePath => Path.Combine(folder, "test.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Steady_writes_leave_the_log_short_and_the_data_whole(bool readerHoldsASnapshot)
    {
        using var writer = Open();
        Run(writer, "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE t (id INTEGER PRIMARY KEY, v TEXT);");
        var gate = new WriteGate(serialize: true);
        var pageSize = Convert.ToInt32(Scalar(writer, "PRAGMA page_size;"));
        var checkpointer = new SqliteCheckpointer(Open(), gate, NullLogger.Instance, pageSize, pagesPerCheckpoint: 8);
        // A reader in the middle of a long read keeps the pages it sees in the log until it ends.
        using var reader = readerHoldsASnapshot ? Open() : null;
        using var snapshot = reader?.BeginTransaction(deferred: true);
        if (reader is not null)
        {
            Scalar(reader, "SELECT count(*) FROM t;");
        }

        long unasked = 0;
        for (var n = 0; n < Rows; n++)
        {
            using (await gate.EnterAsync())
            {
                Run(writer, $"INSERT OR REPLACE INTO t VALUES ({n % 10}, '{new string((char)('a' + (n % 26)), RowBytes)}');");
            }

            var before = checkpointer.Checkpoints;
            checkpointer.Wrote(RowBytes + pageSize);
            unasked += RowBytes + pageSize;
            if (unasked >= 8 * pageSize)
            {
                unasked = 0;
                await KeepUpAsync(checkpointer, before);
            }

            if (n == Rows / 2)
            {
                snapshot?.Commit();
            }

            // As the batcher does between batches: on one core the checkpoints run only then.
            await Task.Yield();
        }

        await checkpointer.DisposeAsync();

        Assert.True(checkpointer.Checkpoints > 0);
        using var check = Open();
        // The pages the log holds since it last started over: without checkpoints beside the writes, or when
        // they never let the log start over, every row written, about 5,000 pages.
        var (logPages, copiedPages) = SqliteCheckpointer.Checkpoint(check);
        Assert.Equal(logPages, copiedPages);
        Assert.InRange(logPages, 0, (long)Rows * RowBytes / pageSize / 2);
        for (var id = 0; id < 10; id++)
        {
            var last = Rows - 10 + id;
            Assert.Equal(new string((char)('a' + (last % 26)), RowBytes), Scalar(check, $"SELECT v FROM t WHERE id = {id};"));
        }
    }

    // On a server the writes arrive over the network and the checkpointer runs between them; here they come
    // back to back, and on a loaded machine its thread may not run for hundreds of rows. After each ask, wait
    // (for a bounded time) until a checkpoint has ended since, so the test checks what the checkpoints do
    // rather than when the machine schedules them. One that was under way at the ask may be the one that ends.
    private static async Task KeepUpAsync(SqliteCheckpointer checkpointer, int before)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(2);
        while (checkpointer.Checkpoints <= before && DateTime.UtcNow < deadline)
        {
            await Task.Delay(1);
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        // Both settings belong to the connection and are needed on each; WAL mode is stored in the
        // database file.
        Run(connection, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;");
        return connection;
    }

    private static void Run(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
