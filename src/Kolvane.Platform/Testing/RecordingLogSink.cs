namespace Kolvane.Platform.Testing;

/// <summary>Keeps log lines for assertions. Dispose it to detach it from the log.</summary>
public sealed class RecordingLogSink : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    private readonly GameLogger log;

    /// <summary>Records the current game's log.</summary>
    public RecordingLogSink()
        : this(PlatformContext.Current.Log)
    {
    }

    /// <summary>Records the given log.</summary>
    public RecordingLogSink(GameLogger log)
    {
        this.log = log;
        log.AddSink(this);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                // Copied under the lock, so callers such as Contains can enumerate the result
                // while Write adds more.
                return lines.ToArray();
            }
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public void Dispose() => log.RemoveSink(this);
}
