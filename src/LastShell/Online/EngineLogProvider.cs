/*
 * Passes what the embedded server logs through the logging library on to the game's log: each
 * category gets its own stateless logger, which drops levels below Information and picks the
 * game's error, warning or info call by severity.
 */
using LastShell.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace LastShell.Desktop.Online;

/// <summary>Sends the embedded server's lines (its start, stop and errors) to the game's log.</summary>
public sealed class EngineLogProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger();

    public void Dispose()
    {
    }

    private sealed class EngineLogger : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string text = formatter(state, exception);
            // Critical ranks above Error, so it goes out as an error too. The longer name is
            // needed because plain Log here means this method.
            if (logLevel >= LogLevel.Error) Engine.Logging.Log.Error(text);
            else if (logLevel == LogLevel.Warning) Engine.Logging.Log.Warning(text);
            else Engine.Logging.Log.Info(text);
        }
    }
}
