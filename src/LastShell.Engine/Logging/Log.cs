using System.Diagnostics;

namespace LastShell.Engine.Logging;

/// <summary>The log of the whole program. Every message goes to every subscriber of <see cref="MessageReceived"/>.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Raised for each message, on the thread that wrote it (the main thread in the game).</summary>
    public static event Action<LogMessage>? MessageReceived;

    public static void Info(string text) => Write(text, LogKind.Info);
    public static void Warning(string text) => Write(text, LogKind.Warning);
    public static void Error(string text) => Write(text, LogKind.Error);

    public static void Exception(Exception e, string where) =>
        Write($"{where}: {e.GetBaseException().GetType().Name}: {e.GetBaseException().Message}", LogKind.Exception, e.ToString());

    public static void Write(string text, LogKind kind, string? stackTrace = null)
    {
        // Stack traces are dear; only errors and exceptions carry one, and it is put into words only when read.
        var message = stackTrace is not null ? new LogMessage(text, stackTrace, kind)
            : kind is LogKind.Error or LogKind.Exception or LogKind.Assertion ? new LogMessage(text, new StackTrace(2, false), kind)
            : new LogMessage(text, "", kind);
        Action<LogMessage>? handlers;
        lock (Gate) handlers = MessageReceived;
        handlers?.Invoke(message);
    }
}
