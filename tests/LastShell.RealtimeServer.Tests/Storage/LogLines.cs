/*
 * Serves as factory, provider and logger in one, so whatever category the server asks for, its
 * warnings and errors end up in the same queue.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Tests.Storage;

/// <summary>A logger factory that keeps every line at warning or above, to check what the server said.</summary>
internal sealed class LogLines : ILoggerFactory, ILoggerProvider, ILogger
{
    private readonly ConcurrentQueue<string> _lines = new();

    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        // Filters here as well, because a caller may log without asking IsEnabled first.
        if (IsEnabled(logLevel))
            _lines.Enqueue(formatter(state, exception));
    }

    /// <summary>
    /// Does nothing, so the lines stay readable after the factory is disposed.
    /// </summary>
    public void Dispose()
    {
    }
}
