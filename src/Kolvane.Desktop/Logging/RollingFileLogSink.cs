using System.Globalization;
using System.Text;
using Kolvane.Platform;

namespace Kolvane.Desktop.Logging;

/// <summary>
/// Appends log lines to "kolvane.log" in the log folder; at start, and whenever it grows past the limit, the file
/// becomes "kolvane.1.log" and older ones move up, keeping a few.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private const long MaxBytes = 2 * 1024 * 1024;
    private const int Keep = 3;
    private readonly string dir;
    private readonly object gate = new();
    private StreamWriter? writer;

    public RollingFileLogSink(string dir)
    {
        this.dir = dir;
        Directory.CreateDirectory(dir);
        Roll();
    }

    public string CurrentFile => Path.Combine(dir, "kolvane.log");

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            try
            {
                if (writer is null)
                {
                    return;
                }

                writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(level switch { LogLevel.Warning => " WARN  ", LogLevel.Error => " ERROR ", _ => " INFO  " });
                writer.WriteLine(message);
                if (writer.BaseStream.Length > MaxBytes)
                {
                    Roll();
                }
            }
            catch (IOException)
            {
                // A full disk must not take the game down.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Roll()
    {
        writer?.Dispose();
        writer = null;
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

            writer = new StreamWriter(new FileStream(CurrentFile, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (IOException)
        {
            writer = null;
        }
    }
}
