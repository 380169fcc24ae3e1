using System.Diagnostics;

namespace LastShell.Engine.Logging;

/// <summary>One message of the log: its text, the stack trace where it was written, and its kind.</summary>
public sealed record LogMessage(string Text, LogKind Kind)
{
    private readonly StackTrace? _trace;
    private string? _stackTrace;

    public LogMessage(string text, string stackTrace, LogKind kind) : this(text, kind) => _stackTrace = stackTrace;

    /// <summary>A message whose trace is put into words only when someone reads it: most never are.</summary>
    internal LogMessage(string text, StackTrace trace, LogKind kind) : this(text, kind) => _trace = trace;

    public string StackTrace => _stackTrace ??= _trace?.ToString() ?? "";
}
