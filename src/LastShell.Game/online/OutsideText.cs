using System.Text;

namespace LastShell.Game.online;

/// <summary>Text that came from the other device, made fit to log or show: no control characters, bounded length.</summary>
public static class OutsideText
{
    private const int LogLength = 120;
    private const int NameLength = 24;

    public static string ForLog(string text) => Clean(text, LogLength);

    public static string ForName(string text) => Clean(text, NameLength);

    private static string Clean(string text, int limit)
    {
        var clean = new StringBuilder(Math.Min(text.Length, limit + 1));
        foreach (char c in text)
        {
            if (clean.Length == limit)
            {
                clean.Append('…');
                break;
            }
            if (!char.IsControl(c)) clean.Append(c);
        }
        return clean.ToString();
    }
}
