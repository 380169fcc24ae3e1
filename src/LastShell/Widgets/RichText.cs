/*
 * Cuts a label's text into runs of one colour each, in a single pass from left to right. Parse
 * keeps a stack of the open colours, whose top one colours the text that follows, and has AddRun
 * emit what lies between two tags. ReadOpenTag measures an opening tag and leaves its value to
 * TryColor, which knows names and hex digits. Apart from the fixed name table nothing is kept
 * between calls.
 */
using System.Globalization;
using LastShell.Engine.Rendering;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Splits a label's text at its colour tags: "&lt;color=name&gt;" or "&lt;color=#rrggbb[aa]&gt;" up to "&lt;/color&gt;", nestable.
/// A tag that cannot be read stays in the text as it is, as does a closing tag with nothing open.
/// </summary>
public static class RichText
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00ffff"),
        ["black"] = Color.FromHex("#000000"),
        ["blue"] = Color.FromHex("#0000ff"),
        ["brown"] = Color.FromHex("#a52a2a"),
        ["cyan"] = Color.FromHex("#00ffff"),
        ["darkblue"] = Color.FromHex("#0000a0"),
        ["fuchsia"] = Color.FromHex("#ff00ff"),
        ["green"] = Color.FromHex("#008000"),
        ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"),
        ["lightblue"] = Color.FromHex("#add8e6"),
        ["lime"] = Color.FromHex("#00ff00"),
        ["magenta"] = Color.FromHex("#ff00ff"),
        ["maroon"] = Color.FromHex("#800000"),
        ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"),
        ["orange"] = Color.FromHex("#ffa500"),
        ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#ff0000"),
        ["silver"] = Color.FromHex("#c0c0c0"),
        ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#ffffff"),
        ["yellow"] = Color.FromHex("#ffff00"),
    };

    /// <summary>The runs of a text, in order, into a list that is cleared first.</summary>
    public static void Parse(string text, List<TextRun> runs, bool tags = true)
    {
        runs.Clear();
        if (!tags)
        {
            AddRun(text, 0, text.Length, new Stack<Color>(), runs);
            return;
        }
        var colors = new Stack<Color>();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tagLength = 0;
            Color? opened = null;
            if (text[i] == '<')
            {
                // With nothing open this fails, tagLength stays 0 and the tag is passed over as
                // text; so the Pop below never meets an empty stack.
                if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0 && colors.Count > 0)
                    tagLength = Close.Length;
                else if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0 && ReadOpenTag(text, i) is { } tag)
                    (opened, tagLength) = tag;
            }
            if (tagLength == 0)
            {
                i++;
                continue;
            }
            // The run must be added before the stack changes, as it takes the colour that held up
            // to this tag.
            AddRun(text, runStart, i, colors, runs);
            if (opened is { } color) colors.Push(color);
            else colors.Pop();
            i += tagLength;
            runStart = i;
        }
        AddRun(text, runStart, text.Length, colors, runs);
    }

    private static void AddRun(string text, int start, int end, Stack<Color> colors, List<TextRun> runs)
    {
        // Adjacent tags leave no empty run. The start index counts the tags too, so a run's
        // characters can be traced back to the label's text.
        if (end > start) runs.Add(new TextRun(text[start..end], colors.Count > 0 ? colors.Peek() : null, start));
    }

    private static (Color Color, int Length)? ReadOpenTag(string text, int at)
    {
        int valueStart = at + Open.Length;
        int end = text.IndexOf('>', valueStart);
        if (end < 0) return null;
        // Spaces go first, then quotes, so spaces inside the quotes stay and the name is not
        // found.
        var value = text[valueStart..end].Trim().Trim('"', '\'');
        return TryColor(value, out var color) ? (color, end + 1 - at) : null;
    }

    public static bool TryColor(string value, out Color color)
    {
        if (Named.TryGetValue(value, out color)) return true;
        var hex = value.StartsWith('#') ? value[1..] : null;
        if (hex is { Length: 6 or 8 } && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            // Six digits get full alpha: #ff8000 becomes ff8000ff, read as red 255, green 128,
            // blue 0, alpha 255.
            if (hex.Length == 6) bits = (bits << 8) | 0xff;
            color = Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        color = default;
        return false;
    }
}
