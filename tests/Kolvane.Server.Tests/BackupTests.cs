/*
 * Calls the backup verb through ServerCommandLine.Run inside the test process, on the data folder
 * of a server that is still running, and checks the exit code, the copy and the files left behind.
 * The largest test lets several users write while the copy is taken, then starts a second server
 * on that copy and compares each user's stored number with the writes confirmed before the backup
 * began. The other tests aim the backup at the live database and at a file that already exists.
 */
using System.Net;
using System.Text.Json;
using Kolvane.Server.Hosting;
using Kolvane.Server.Operations;
using Kolvane.Server.Tests.Infrastructure;

namespace Kolvane.Server.Tests;

/// <summary>The backup verb on a running SQLite server, and the restore the operator's guide describes.</summary>
public sealed class BackupTests
{
    /// <summary>
    /// Four writers with 250 writes each make the 1000 of the test's name.
    /// </summary>
    private const int writers = 4;
    private const int writesEach = 250;

    [Fact]
    public async Task A_backup_during_1000_prefs_writes_restores_every_write_acknowledged_before_it_began()
    {
        var backupDir = Directory.CreateTempSubdirectory("kolvane-backup-").FullName;
        var restoredDir = Directory.CreateTempSubdirectory("kolvane-restored-").FullName;
        try
        {
            var target = Path.Combine(backupDir, "kolvane-copy.db");
            long[] atBackupStart;
            // Slot w holds the last number the server confirmed to writer w. Only that writer sets
            // it while the test reads it from another thread, hence the Volatile calls.
            long[] acked = new long[writers];
            Session[] sessions;
            var backupCode = -1;
            await using (var server = await RunningServer.StartAsync())
            {
                sessions = await Task.WhenAll(Enumerable.Range(0, writers).Select(_ => server.NewSessionAsync()));
                var total = 0;
                // Without this option the writer that sets the result could run the rest of the
                // test inline and stop writing.
                var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var writing = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
                {
                    for (var n = 1; n <= writesEach; n++)
                    {
                        // Each write replaces the one before, so the number found after a restore
                        // tells how far this user's writes had come.
                        var put = await server.Api.PutAsync("/users/me/prefs",
                            new { game_settings = JsonSerializer.Serialize(new { n }), user_games = "{}" }, sessions[w].AccessToken);
                        Assert.Equal(HttpStatusCode.OK, put.Status);
                        Volatile.Write(ref acked[w], n);
                        // Increment returns each total once, so exactly one writer sees 1000 / 4 =
                        // 250 and gives the signal, with three quarters of the writes still to
                        // come.
                        if (Interlocked.Increment(ref total) == writers * writesEach / 4)
                        {
                            started.TrySetResult();
                        }
                    }
                })).ToArray();

                await started.Task.WaitAsync(TimeSpan.FromSeconds(60));
                // Taken before the backup starts, so these numbers are the least the copy must
                // contain.
                atBackupStart = [.. acked.Select(a => Volatile.Read(ref a))];
                backupCode = await Task.Run(() => ServerCommandLine.Run(["backup", "--to", target, "--data-dir", server.DataDir], TextWriter.Null, TextWriter.Null));
                // Has to be read before the writers are awaited; afterwards it would be 1000 on
                // every run and the overlap check below would fail.
                var atBackupEnd = Volatile.Read(ref total);
                // Awaiting the writers also brings up a failed status assertion from inside their
                // tasks.
                await Task.WhenAll(writing);

                Assert.Equal(0, backupCode);
                // The writes ran on while the copy was taken.
                Assert.True(atBackupEnd < writers * writesEach, $"all {atBackupEnd} writes were done before the backup ended");
            }

            Assert.Equal("ok", SqliteBackup.Check(target));
            Assert.Empty(Directory.EnumerateFiles(backupDir, "*.partial"));
            if (!OperatingSystem.IsWindows())
            {
                // Unix file modes can't be read on Windows, so the check that only the owner may
                // access the copy is left out there.
                Assert.Equal(DataFolder.OwnerOnly, File.GetUnixFileMode(target));
            }

            // The restore of the guide: the copy becomes kolvane.db of a stopped server's data folder.
            File.Copy(target, Path.Combine(restoredDir, "kolvane.db"));
            await using var restored = await RunningServer.StartAsync(new ServerSetup { DataDir = restoredDir });
            for (var w = 0; w < writers; w++)
            {
                var session = await restored.LoginAsync(sessions[w].UserName, sessions[w].Email);
                var prefs = await restored.Api.GetAsync("/users/me/prefs", session.AccessToken);
                var n = JsonDocument.Parse(prefs.Text("game_settings")).RootElement.GetProperty("n").GetInt64();
                // If a writer had 60 writes confirmed at the start, 60 to 250 is accepted: later
                // writes may or may not be in the copy, but 59 would mean a confirmed write was
                // lost.
                Assert.InRange(n, atBackupStart[w], writesEach);
            }
        }
        finally
        {
            Directory.Delete(backupDir, recursive: true);
            Directory.Delete(restoredDir, recursive: true);
        }
    }

    /// <summary>
    /// The three targets are the database file, SQLite's write-ahead log beside it, and a symbolic
    /// link whose own name gives no hint that it leads to the database.
    /// </summary>
    [Theory]
    [InlineData("kolvane.db")]
    [InlineData("kolvane.db-wal")]
    [InlineData("link-to-db")]
    public async Task A_backup_onto_the_live_database_is_refused_and_the_database_stays(string name)
    {
        await using var server = await RunningServer.StartAsync();
        var session = await server.NewSessionAsync();
        var database = Path.Combine(server.DataDir, "kolvane.db");
        if (name == "link-to-db")
        {
            File.CreateSymbolicLink(Path.Combine(server.DataDir, name), database);
        }

        var error = new StringWriter();
        var code = ServerCommandLine.Run(["backup", "--to", Path.Combine(server.DataDir, name), "--data-dir", server.DataDir], TextWriter.Null, error);
        // A request that needs the stored session's user shows that the database still answers
        // after the refusal.
        var me = await server.Api.GetAsync("/users/me", session.AccessToken);

        Assert.Equal(1, code);
        Assert.Contains("the database itself", error.ToString());
        Assert.Equal(HttpStatusCode.OK, me.Status);
        Assert.Empty(Directory.EnumerateFiles(server.DataDir, "*.partial"));
    }

    [Fact]
    public async Task A_backup_replaces_an_older_copy_in_one_step()
    {
        var backupDir = Directory.CreateTempSubdirectory("kolvane-backup-old-").FullName;
        try
        {
            var target = Path.Combine(backupDir, "copy.db");
            // This text is no SQLite database, so the "ok" from the check below can only come from
            // a file that was really replaced.
            await File.WriteAllTextAsync(target, "an older copy");
            await using var server = await RunningServer.StartAsync();
            await server.NewSessionAsync();

            var code = ServerCommandLine.Run(["backup", "--to", target, "--data-dir", server.DataDir], TextWriter.Null, TextWriter.Null);

            Assert.Equal(0, code);
            Assert.Equal("ok", SqliteBackup.Check(target));
            // One file in the folder means that no partial or side file stayed next to the copy.
            Assert.Single(Directory.EnumerateFiles(backupDir));
        }
        finally
        {
            Directory.Delete(backupDir, recursive: true);
        }
    }
}
