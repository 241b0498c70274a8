/*
 * Collects log entries as text in one queue that all loggers created here share, so entries of
 * different categories stand together in the order they were queued.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kolvane.Server.Tests.Infrastructure;

/// <summary>Keeps every log line the server writes, with its exception, for tests that read them.</summary>
public sealed class LogSink : ILoggerProvider
{
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A copy taken at the time of the call; lines logged later need a new read.
    /// </summary>
    public IReadOnlyCollection<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

    public void Dispose()
    {
    }

    private sealed class Logger(string category, ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// No level is filtered out here, so the host's logging settings decide what arrives.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)} {exception}");
    }
}
