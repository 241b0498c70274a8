using Kolvane.Platform;

namespace Kolvane.Desktop.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "warn: " + message,
            LogLevel.Error => "error: " + message,
            _ => "info: " + message,
        };
        try
        {
            if (level == LogLevel.Error)
            {
                Console.Error.WriteLine(line);
            }
            else
            {
                Console.WriteLine(line);
            }
        }
        catch (IOException)
        {
            // A console that went away (a closed pipe) takes no more lines; the game goes on.
        }
    }
}
