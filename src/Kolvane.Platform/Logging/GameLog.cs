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
/// One game's log: single English lines that begin with the component they concern. Sinks are added by the host
/// (console, rolling file) or by tests (a recording sink). Never pass a secret to it.
/// </summary>
public sealed class GameLogger
{
    private readonly List<ILogSink> sinks = new();
    private readonly object gate = new();
    private readonly HashSet<ILogSink> failedSinks = new(ReferenceEqualityComparer.Instance);

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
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

    private void ReportOnce(ILogSink sink, Exception ex)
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

/// <summary>The current game's log (see <see cref="PlatformContext.Current"/>), for code not handed its context.</summary>
public static class GameLog
{
    public static void AddSink(ILogSink sink) => PlatformContext.Current.Log.AddSink(sink);

    public static void RemoveSink(ILogSink sink) => PlatformContext.Current.Log.RemoveSink(sink);

    public static void Info(string message) => PlatformContext.Current.Log.Info(message);

    public static void Warning(string message) => PlatformContext.Current.Log.Warning(message);

    public static void Error(string message) => PlatformContext.Current.Log.Error(message);

    public static void Write(LogLevel level, string message) => PlatformContext.Current.Log.Write(level, message);
}
