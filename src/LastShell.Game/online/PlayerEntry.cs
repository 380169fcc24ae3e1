using System.Globalization;
using System.Text;

namespace LastShell.Game.online;

/// <summary>
/// A room's player entry "{name}-{trophies}". A '-' in the name is written "%2D" and a '%' "%25", so the entry
/// always holds exactly one '-' and a device that splits at it still reads the right count.
/// </summary>
public static class PlayerEntry
{
    public static string Format(string name, int trofies) =>
        Escape(name) + "-" + Math.Max(0, trofies).ToString(CultureInfo.InvariantCulture);

    /// <summary>The name and the count as written; the count is whatever follows the last '-'.</summary>
    public static (string Name, string Trofies) Parse(string entry)
    {
        int dash = entry.LastIndexOf('-');
        return dash < 0 ? (Unescape(entry), "") : (Unescape(entry[..dash]), entry[(dash + 1)..]);
    }

    private static string Escape(string name) => name.Replace("%", "%25", StringComparison.Ordinal).Replace("-", "%2D", StringComparison.Ordinal);

    private static string Unescape(string text)
    {
        if (!text.Contains('%')) return text;
        var name = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            var rest = text.AsSpan(i);
            if (rest.StartsWith("%2D", StringComparison.OrdinalIgnoreCase)) { name.Append('-'); i += 2; }
            else if (rest.StartsWith("%25", StringComparison.Ordinal)) { name.Append('%'); i += 2; }
            else name.Append(text[i]);
        }
        return name.ToString();
    }
}
