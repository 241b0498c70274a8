using System.Globalization;
using System.Text;
using Kolvane.Platform;

namespace Kolvane.Desktop.Logging;

/// <summary>
/// Appends log lines to "kolvane.log" in the log folder; at start, and whenever it grows past the limit, the file
/// becomes "kolvane.1.log" and older ones move up, keeping a few. A log that cannot be written (a full disk, a
/// folder gone) drops its lines, says so once on the console and never throws into the game: losing log lines
/// is better than losing the game, and the exit with it.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private const long MaxBytes = 2 * 1024 * 1024;
    private const int Keep = 3;
    private const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string dir;
    private readonly Func<string, Stream> open;
    private readonly TextWriter console;
    private readonly object gate = new();
    private StreamWriter? writer;
    private bool failed;

    public RollingFileLogSink(string dir)
        : this(dir, OpenForAppend, Console.Error)
    {
    }

    /// <param name="dir">The log folder; created private to the user, since log lines name the player's games.</param>
    /// <param name="open">Opens a log file for appending (tests hand in a failing stream).</param>
    /// <param name="console">Where the one notice about a failing log goes.</param>
    public RollingFileLogSink(string dir, Func<string, Stream> open, TextWriter console)
    {
        this.dir = dir;
        this.open = open;
        this.console = console;
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dir);
            }
            else
            {
                Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
            return;
        }

        Roll();
    }

    public string CurrentFile => Path.Combine(dir, "kolvane.log");

    /// <summary>True once a write has failed; the lines since are dropped.</summary>
    public bool Failed
    {
        get
        {
            lock (gate)
            {
                return failed;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }

            try
            {
                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(level switch { LogLevel.Warning => " WARN  ", LogLevel.Error => " ERROR ", _ => " INFO  " });
                writer.WriteLine(message);
                if (writer.BaseStream.Length > MaxBytes)
                {
                    Roll();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Fail(ex);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    private static Stream OpenForAppend(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = ownerOnly;
        }

        return new FileStream(path, options);
    }

    // What the writer still holds is dropped: flushing it to a full disk would only fail again.
    private void Close()
    {
        var closing = writer;
        writer = null;
        if (closing is null)
        {
            return;
        }

        try
        {
            closing.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            Fail(ex);
            try
            {
                closing.BaseStream.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                // The handle is released by the stream's finaliser at the latest.
            }
        }
    }

    private void Fail(Exception ex)
    {
        Close();
        if (failed)
        {
            return;
        }

        failed = true;
        try
        {
            console.WriteLine($"warn: Log: cannot write to {CurrentFile} ({ex.Message}); log lines are dropped from now on");
        }
        catch (Exception consoleError) when (consoleError is IOException or ObjectDisposedException)
        {
            // No console either; nothing left to tell.
        }
    }

    private void Roll()
    {
        Close();
        try
        {
            for (var i = Keep - 1; i >= 1; i--)
            {
                var from = Path.Combine(dir, $"kolvane.{i}.log");
                if (File.Exists(from))
                {
                    File.Move(from, Path.Combine(dir, $"kolvane.{i + 1}.log"), overwrite: true);
                }
            }

            if (File.Exists(CurrentFile))
            {
                File.Move(CurrentFile, Path.Combine(dir, "kolvane.1.log"), overwrite: true);
            }

            writer = new StreamWriter(open(CurrentFile), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(ex);
        }
    }
}
