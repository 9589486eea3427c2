/*
 * Collects log lines in memory for tests to read: its loggers share one queue, to which they add
 * each entry as text with any exception after it.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Veko.Tests.ServerState;

/// <summary>Every line the server logs, as "level category: message".</summary>
internal sealed class LogCapture : ILoggerProvider
{
    /// <summary>
    /// Concurrent, because a server may log from several threads at once.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// A snapshot, so a test can go through it while logging continues.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture capture, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// No level is filtered out here.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            capture.lines.Enqueue($"{logLevel} {category}: {formatter(state, exception)}{(exception == null ? "" : " " + exception)}");
    }
}
