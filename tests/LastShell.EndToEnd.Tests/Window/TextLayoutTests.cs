using LastShell.Desktop.Widgets;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class TextLayoutTests
{
    /// <summary>Every character one unit wide at size 1; the font lacks '~', and the ellipsis sign when asked to.</summary>
    private sealed class FixedWidth(bool lacksEllipsis = false) : IGlyphMetrics
    {
        public int Drawable(int codepoint) => codepoint == '~' || (lacksEllipsis && codepoint == '…') ? '?' : codepoint;
        public float Advance(int drawableCodepoint, float size) => size;
    }

    /// <summary>The lines as text with their left edge in parentheses, e.g. "(0)ab|(1)c".</summary>
    private static string Lines(string text, float width, bool wrap, TextAlign align, bool ellipsis = false, bool lacksEllipsis = false)
    {
        var layout = new TextLayout();
        layout.Build([new TextRun(text, null)], new FixedWidth(lacksEllipsis), 1f, width, wrap, align, ellipsis);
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

    [Theory]
    [InlineData("abcdefgh", 5, TextAlign.Left, false, "(0)abcd…")]
    [InlineData("abcde", 5, TextAlign.Left, false, "(0)abcde")]          // fits: left whole
    [InlineData("ab cdefg", 4, TextAlign.Left, false, "(0)ab…")]          // no space before the sign
    [InlineData("abcdefgh", 6, TextAlign.Right, false, "(0)abcde…")]
    [InlineData("abcdefgh\nab", 5, TextAlign.Center, false, "(0)abcd…|(1.5)ab")]
    [InlineData("abcdefgh", 5, TextAlign.Left, true, "(0)ab...")]          // three dots where the font has no sign
    [InlineData("abcdefgh", 2, TextAlign.Left, true, "(0)...")]            // even the dots alone are wider: nothing else is kept
    public void A_line_too_wide_for_a_label_on_one_line_ends_in_an_ellipsis(string text, float width, TextAlign align, bool lacksSign, string expected)
    {
        Assert.Equal(expected, Lines(text, width, wrap: false, align, ellipsis: true, lacksEllipsis: lacksSign));
    }

    [Fact]
    public void The_block_is_as_tall_as_its_lines_and_keeps_each_runs_colour()
    {
        var red = new Color(1, 0, 0);
        var layout = new TextLayout();

        layout.Build([new TextRun("ab ", null), new TextRun("cd", red)], new FixedWidth(), 10f, 30f, wrap: true, TextAlign.Left);

        Assert.Equal(2, layout.LineCount);
        Assert.Equal(TextLayout.LineSpacing * 10f + 10f, layout.Height, 3);
        Assert.Equal([null, null, null, red, red], layout.Glyphs.Select(g => g.Color));
    }

    /// <summary>
    /// Caret places as "(x,line)" for indices of the label's text, where tags count as text but hold no glyphs.
    /// Every character is one unit wide at size 1; the line height is <see cref="TextLayout.LineSpacing"/>.
    /// </summary>
    [Theory]
    [InlineData("abc", 10f, TextAlign.Left, new[] { 0, 1, 3, 9 }, "(0,0) (1,0) (3,0) (3,0)")]
    [InlineData("abc", 10f, TextAlign.Center, new[] { 0, 3 }, "(3.5,0) (6.5,0)")]
    [InlineData("", 10f, TextAlign.Right, new[] { 0 }, "(10,0)")]
    [InlineData("a<color=red>bc</color>d", 10f, TextAlign.Left, new[] { 1, 2, 12, 13, 14, 22, 23 }, "(1,0) (1,0) (1,0) (2,0) (3,0) (3,0) (4,0)")]
    [InlineData("ab\n", 10f, TextAlign.Left, new[] { 2, 3 }, "(2,0) (0,1)")]
    [InlineData("one two", 5f, TextAlign.Left, new[] { 4, 7 }, "(0,1) (3,1)")]   // wrapped: the second word starts the next line
    [InlineData("x\U0001F600y", 10f, TextAlign.Left, new[] { 1, 3 }, "(1,0) (2,0)")]   // a pair of UTF-16 halves is one glyph
    public void The_caret_stands_before_the_glyph_of_its_index_or_at_the_end_of_the_text(string text, float width, TextAlign align, int[] indices, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs);
        var layout = new TextLayout();
        layout.Build(runs, new FixedWidth(), 1f, width, wrap: true, align);

        var places = indices.Select(i => layout.CaretAt(i)).Select(p => $"({p.X},{MathF.Round(p.Y / TextLayout.LineSpacing)})");

        Assert.Equal(expected, string.Join(" ", places));
    }

    [Fact]
    public void The_caret_of_an_empty_value_stands_where_the_aligned_line_starts_even_over_a_placeholder()
    {
        var layout = new TextLayout();

        layout.Build([new TextRun("Type here", null)], new FixedWidth(), 1f, 20f, wrap: false, TextAlign.Center);

        Assert.Equal(new System.Numerics.Vector2(10f, 0f), layout.EmptyCaret);
        Assert.Equal(new System.Numerics.Vector2(5.5f, 0f), layout.CaretAt(0));
    }
}
