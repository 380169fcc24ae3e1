using System.Numerics;
using LastShell.Engine.Ui;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Lays text out in lines: breaks at line breaks and, when wrapping, between words (inside a word only if it alone
/// is too wide), or else cuts a line too wide with an ellipsis when asked to; then aligns each line.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    private const int EllipsisSign = '…';

    private readonly List<PlacedGlyph> _glyphs = new();
    // Where each line break stands (the end of its line) and its index in the text: a caret can stand there too.
    private readonly List<(int Source, Vector2 At)> _breaks = new();
    private float _emptyLineX;
    private Vector2 _end;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>Height of the laid-out block, from the top of the first line to the bottom of the last.</summary>
    public float Height { get; private set; }

    public int LineCount { get; private set; }

    public void Build(IReadOnlyList<TextRun> runs, IGlyphMetrics face, float size, float width, bool wrap, TextAlign align,
        bool ellipsis = false)
    {
        bool shorten = ellipsis && !wrap;
        _glyphs.Clear();
        _breaks.Clear();
        _emptyLineX = align switch { TextAlign.Center => width / 2, TextAlign.Right => width, _ => 0f };
        float lineHeight = size * LineSpacing;
        int line = 0;
        int lineStart = 0;
        int afterLastSpace = -1;
        float pen = 0;
        foreach (var run in runs)
        {
            int source = run.Start;
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int from = source;
                source += rune.Utf16SequenceLength;
                int codepoint = rune.Value;
                if (codepoint == '\r') continue;
                if (codepoint == '\n')
                {
                    if (shorten) Shorten(lineStart, width, face, size);
                    AlignLine(lineStart, width, align);
                    _breaks.Add((from, LineEnd(lineStart, line * lineHeight)));
                    lineStart = _glyphs.Count;
                    afterLastSpace = -1;
                    pen = 0;
                    line++;
                    continue;
                }
                if (codepoint == '\t') codepoint = ' ';
                int drawable = face.Drawable(codepoint);
                float advance = face.Advance(drawable, size);
                if (wrap && codepoint != ' ' && pen + advance > width && _glyphs.Count > lineStart)
                {
                    line++;
                    if (afterLastSpace > lineStart && afterLastSpace < _glyphs.Count)
                    {
                        AlignLine(lineStart, width, align, end: afterLastSpace);
                        pen -= MoveToLine(afterLastSpace, line * lineHeight);
                        lineStart = afterLastSpace;
                    }
                    else
                    {
                        AlignLine(lineStart, width, align);
                        lineStart = _glyphs.Count;
                        pen = 0;
                    }
                    afterLastSpace = -1;
                }
                _glyphs.Add(new PlacedGlyph(drawable, pen, line * lineHeight, advance, run.Color, from));
                pen += advance;
                if (codepoint == ' ') afterLastSpace = _glyphs.Count;
            }
        }
        if (shorten) Shorten(lineStart, width, face, size);
        AlignLine(lineStart, width, align);
        _end = LineEnd(lineStart, line * lineHeight);
        LineCount = line + 1;
        Height = line * lineHeight + size;
    }

    /// <summary>
    /// The top of a caret placed before the character at an index of the label's text (tags included):
    /// at the first glyph from that index on, else at the end of the text.
    /// </summary>
    public Vector2 CaretAt(int sourceIndex)
    {
        int glyph = 0;
        while (glyph < _glyphs.Count && _glyphs[glyph].Source < sourceIndex) glyph++;
        int lineBreak = 0;
        while (lineBreak < _breaks.Count && _breaks[lineBreak].Source < sourceIndex) lineBreak++;
        bool atGlyph = glyph < _glyphs.Count;
        bool atBreak = lineBreak < _breaks.Count;
        if (atBreak && (!atGlyph || _breaks[lineBreak].Source < _glyphs[glyph].Source)) return _breaks[lineBreak].At;
        return atGlyph ? new Vector2(_glyphs[glyph].X, _glyphs[glyph].Y) : _end;
    }

    /// <summary>Where a line that starts at a glyph index ends: after its last glyph, or where an empty line starts.</summary>
    private Vector2 LineEnd(int lineStart, float y) =>
        lineStart < _glyphs.Count ? new Vector2(_glyphs[^1].X + _glyphs[^1].Advance, y) : new Vector2(_emptyLineX, y);

    /// <summary>Where the caret of an empty text stands: the start of its aligned first line.</summary>
    public Vector2 EmptyCaret => new(_emptyLineX, 0);

    /// <summary>Moves the glyphs from an index on to the start of a new line; returns how far left they moved.</summary>
    private float MoveToLine(int from, float y)
    {
        float shift = _glyphs[from].X;
        for (int i = from; i < _glyphs.Count; i++)
            _glyphs[i] = _glyphs[i] with { X = _glyphs[i].X - shift, Y = y };
        return shift;
    }

    /// <summary>
    /// Cuts the line from a glyph index on, when it is wider than the label, to what fits with an ellipsis after it;
    /// the ellipsis takes the colour and source index of the first glyph cut. Three dots stand in for a font without the sign.
    /// </summary>
    private void Shorten(int start, float width, IGlyphMetrics face, float size)
    {
        if (_glyphs.Count == start || _glyphs[^1].X + _glyphs[^1].Advance <= width) return;
        int sign = face.Drawable(EllipsisSign);
        var marks = sign == EllipsisSign ? new[] { sign } : new int[] { '.', '.', '.' };
        int dot = marks[0];
        float markAdvance = face.Advance(dot, size);
        float marksWidth = markAdvance * marks.Length;
        int keep = start;
        while (keep < _glyphs.Count && _glyphs[keep].X + _glyphs[keep].Advance + marksWidth <= width) keep++;
        while (keep > start && _glyphs[keep - 1].Codepoint == ' ') keep--;
        var cut = _glyphs[Math.Min(keep, _glyphs.Count - 1)];
        float pen = keep > start ? _glyphs[keep - 1].X + _glyphs[keep - 1].Advance : 0f;
        _glyphs.RemoveRange(keep, _glyphs.Count - keep);
        foreach (int mark in marks)
        {
            _glyphs.Add(new PlacedGlyph(mark, pen, cut.Y, markAdvance, cut.Color, cut.Source));
            pen += markAdvance;
        }
    }

    /// <summary>Shifts a line for its alignment; spaces at its end take no room.</summary>
    private void AlignLine(int start, float width, TextAlign align, int end = -1)
    {
        if (end < 0) end = _glyphs.Count;
        int last = end - 1;
        while (last >= start && _glyphs[last].Codepoint == ' ') last--;
        if (last < start || align == TextAlign.Left) return;
        float used = _glyphs[last].X + _glyphs[last].Advance;
        float offset = align == TextAlign.Center ? (width - used) / 2 : width - used;
        for (int i = start; i < end; i++) _glyphs[i] = _glyphs[i] with { X = _glyphs[i].X + offset };
    }
}
