namespace LastShell.Engine.Logging;

/// <summary>One message of the log: its text, the stack trace where it was written, and its kind.</summary>
public sealed record LogMessage(string Text, string StackTrace, LogKind Kind);
