namespace Kolvane.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's log: single English lines that begin with the component they concern. Sinks are added by the host
/// (console, rolling file) or by tests (a recording sink). Never pass a secret to it.
/// </summary>
public static class GameLog
{
    private static readonly List<ILogSink> sinks = new();
    private static readonly object gate = new();
    private static readonly HashSet<ILogSink> failedSinks = new(ReferenceEqualityComparer.Instance);

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ILogSink[] current;
        lock (gate)
        {
            current = sinks.ToArray();
        }

        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A log that fails must not fail the game: the line is lost for this sink, the others still get it.
                ReportOnce(sink, ex);
            }
        }
    }

    private static void ReportOnce(ILogSink sink, Exception ex)
    {
        lock (gate)
        {
            if (!failedSinks.Add(sink))
            {
                return;
            }
        }

        try
        {
            Console.Error.WriteLine($"warn: Log: the sink {sink.GetType().Name} failed ({ex.GetType().Name}: {ex.Message}); lines it cannot take are dropped");
        }
        catch (Exception consoleError) when (consoleError is IOException or ObjectDisposedException)
        {
            // No console either.
        }
    }
}
