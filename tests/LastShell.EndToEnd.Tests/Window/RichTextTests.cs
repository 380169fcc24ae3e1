/*
 * Checks how colour tags cut a label's text into runs. Each case parses one string into a list and
 * flattens the runs into a single line, so a wrong split, order or colour fails the same
 * assertion.
 */
using LastShell.Desktop.Widgets;
using LastShell.Engine.Rendering;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class RichTextTests
{
    /// <summary>Runs written as "text|colour" joined by " / "; a colour of "-" means the label's own.</summary>
    [Theory]
    [InlineData("plain", "plain|-")]
    [InlineData("a <color=red>b</color> c", "a |- / b|ff0000ff /  c|-")]
    [InlineData("\n\n<color=yellow>warn</color>", "\n\n|- / warn|ffff00ff")]
    [InlineData("<color=#10ff20>x<color=#00000080>y</color>z</color>", "x|10ff20ff / y|00000080 / z|10ff20ff")]
    [InlineData("<color=\"blue\">q</color>", "q|0000ffff")]
    [InlineData("no </color> open", "no </color> open|-")]
    [InlineData("<color=nosuch>kept</color>", "<color=nosuch>kept</color>|-")]
    [InlineData("<color=#12>short</color>", "<color=#12>short</color>|-")]
    [InlineData("unclosed <color=red>tail", "unclosed |- / tail|ff0000ff")]
    [InlineData("5 < 6 <color=", "5 < 6 <color=|-")]
    public void Colour_tags_split_the_text_and_unreadable_tags_stay_as_text(string text, string expected)
    {
        var runs = new List<TextRun>();

        RichText.Parse(text, runs);

        Assert.Equal(expected, string.Join(" / ", runs.Select(r => $"{r.Text}|{Hex(r.Color)}")));
    }

    /// <summary>
    /// Writes channels from 0 to 1 as two hex digits each: red, green, blue, alpha. Rounding comes
    /// before the cast because the cast drops the fraction: a channel read from 80 is 128/255, and
    /// a product a hair under 128 would otherwise print as 7f.
    /// </summary>
    private static string Hex(Color? c) => c is { } v
        ? $"{(int)MathF.Round(v.R * 255):x2}{(int)MathF.Round(v.G * 255):x2}{(int)MathF.Round(v.B * 255):x2}{(int)MathF.Round(v.A * 255):x2}"
        : "-";
}
