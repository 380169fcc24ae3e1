using LastShell.Engine.Ui;
using LastShell.Widgets;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class TextLayoutTests
{
    /// <summary>Every character one unit wide at size 1; the font lacks '~'.</summary>
    private sealed class FixedWidth : IGlyphMetrics
    {
        public int Drawable(int codepoint) => codepoint == '~' ? '?' : codepoint;
        public float Advance(int drawableCodepoint, float size) => size;
    }

    /// <summary>The lines as text with their left edge in parentheses, e.g. "(0)ab|(1)c".</summary>
    private static string Lines(string text, float width, bool wrap, TextAlign align)
    {
        var layout = new TextLayout();
        layout.Build([new TextRun(text, null)], new FixedWidth(), 1f, width, wrap, align);
        return string.Join("|", layout.Glyphs
            .GroupBy(g => g.Y)
            .Select(line => $"({line.First().X}){new string(line.Select(g => (char)g.Codepoint).ToArray())}"));
    }

    [Theory]
    [InlineData("one two three", 9, true, TextAlign.Left, "(0)one two |(0)three")]
    [InlineData("one two three", 20, true, TextAlign.Left, "(0)one two three")]
    [InlineData("one two three", 5, false, TextAlign.Left, "(0)one two three")]
    [InlineData("abcdefgh", 3, true, TextAlign.Left, "(0)abc|(0)def|(0)gh")]
    [InlineData("ab\ncd", 10, true, TextAlign.Left, "(0)ab|(0)cd")]
    [InlineData("ab cd", 10, true, TextAlign.Center, "(2.5)ab cd")]
    [InlineData("ab cd", 10, true, TextAlign.Right, "(5)ab cd")]
    [InlineData("ab cd ef", 6, true, TextAlign.Right, "(1)ab cd |(4)ef")]
    [InlineData("a~b", 10, true, TextAlign.Left, "(0)a?b")]
    public void Lines_break_between_words_and_align_without_their_trailing_spaces(string text, float width, bool wrap, TextAlign align, string expected)
    {
        Assert.Equal(expected, Lines(text, width, wrap, align));
    }

    [Fact]
    public void The_block_is_as_tall_as_its_lines_and_keeps_each_runs_colour()
    {
        var red = new LastShell.Engine.Rendering.Color(1, 0, 0);
        var layout = new TextLayout();

        layout.Build([new TextRun("ab ", null), new TextRun("cd", red)], new FixedWidth(), 10f, 30f, wrap: true, TextAlign.Left);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(TextLayout.LineSpacing * 10f + 10f, layout.Height, 3);
        Assert.Equal([null, null, null, red, red], layout.Glyphs.Select(g => g.Color));
    }
}
