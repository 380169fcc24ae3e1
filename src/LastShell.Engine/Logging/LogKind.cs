/*
 * Sorts log messages by kind, with Info as the default value.
 */
namespace LastShell.Engine.Logging;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Assertion,
    Exception,
}
