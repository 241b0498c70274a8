/*
 * Tests logging under failure: a rolling file sink whose disk runs full, a sink that throws, and
 * the rights on the log folder and file. The full disk is a private stream handed to the sink
 * through its open-file callback, so the failure comes at a chosen byte count. The throwing sink
 * is registered with GameLog, which is shared by the process, so that test takes it out again in a
 * finally block.
 */
using Kolvane.Desktop.Logging;
using Kolvane.Platform;

namespace Kolvane.Desktop.Tests;

public class RollingFileLogSinkTests
{
    /// <summary>
    /// Bytes of room: full at the first write, full soon after, full late. At 5000 the 200 lines
    /// must average over 25 bytes for the disk to fill; the messages have 12 to 14 characters, so
    /// the rest must come from what the sink adds.
    /// </summary>
    public static TheoryData<int> FailAfter => new() { 0, 100, 5000 };

    [Theory]
    [MemberData(nameof(FailAfter))]
    public void A_log_on_a_full_disk_drops_its_lines_says_so_once_and_never_throws(int roomBytes)
    {
        using var dir = new TempDir();
        var console = new StringWriter();
        var disk = new FullDiskStream(roomBytes);
        var sink = new RollingFileLogSink(dir.Path, _ => disk, console);

        var lines = Record.Exception(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(LogLevel.Info, "Test: line " + i);
            }
        });
        // Recorded apart from the writes, since closing can flush buffered bytes into the full
        // disk and fail a second time.
        var closing = Record.Exception(sink.Dispose);

        Assert.Null(lines);
        Assert.Null(closing);
        Assert.True(sink.Failed);
        // Dropping empty entries removes the piece after the last line break, so Assert.Single
        // counts real lines.
        var notices = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("warn: Log: cannot write to " + sink.CurrentFile + " (No space left on device)", Assert.Single(notices), StringComparison.Ordinal);
        Assert.True(disk.Written <= roomBytes);
    }

    [Fact]
    public void A_sink_that_throws_never_reaches_the_game_and_the_other_sinks_still_get_the_line()
    {
        var throwing = new ThrowingSink();
        using var recording = new Platform.Testing.RecordingLogSink();
        GameLog.AddSink(throwing);
        try
        {
            var thrown = Record.Exception(() =>
            {
                GameLog.Info("Test: first");
                GameLog.Error("Test: second");
            });

            Assert.Null(thrown);
            Assert.True(recording.Contains("Test: first"));
            Assert.True(recording.Contains("Test: second"));
            // Two calls show that the sink stays registered after its first exception.
            Assert.Equal(2, throwing.Calls);
        }
        finally
        {
            GameLog.RemoveSink(throwing);
        }
    }

    [Fact]
    public void The_log_folder_and_file_are_private_to_the_user()
    {
        // File.GetUnixFileMode throws on Windows, so the test ends early there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new TempDir();
        var logs = Path.Combine(dir.Path, "logs");
        // The inner block closes the sink before the modes are read.
        using (var sink = new RollingFileLogSink(logs))
        {
            sink.Write(LogLevel.Info, "Test: a line");
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(logs));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(logs, "kolvane.log")));
    }

    /// <summary>A file on a disk with a little room left: writes past it fail as a full disk does, also at close.</summary>
    private sealed class FullDiskStream(int room) : Stream
    {
        public int Written { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => Written;

        public override long Position { get => Written; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write is taken whole or refused whole: with room for 100 and 90 written, 20 more
            // bytes throw and Written stays 90.
            if (Written + count > room)
            {
                throw new IOException("No space left on device");
            }

            Written += count;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            Calls++;
            throw new IOException("No space left on device");
        }
    }
}
