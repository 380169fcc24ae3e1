using System.Globalization;

namespace LastShell.Desktop.Cli;

/// <summary>A press of the pointer on a named object at a moment of the run, from "--press NAME@SECONDS".</summary>
public sealed record ScheduledPress(string ObjectName, double AtSeconds)
{
    public const string Format = "NAME@SECONDS";

    /// <summary>Reads "NAME@SECONDS" (the last '@' splits, seconds not negative); null when it does not read.</summary>
    public static ScheduledPress? Parse(string text)
    {
        int at = text.LastIndexOf('@');
        if (at <= 0) return null;
        var seconds = text[(at + 1)..];
        return double.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? new ScheduledPress(text[..at], s)
            : null;
    }
}
