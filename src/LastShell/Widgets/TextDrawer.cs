using System.Numerics;
using LastShell.Desktop.Rendering;
using LastShell.Desktop.Window;
using LastShell.Engine.Ui;
using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// Draws text labels. A label is laid out in its own canvas units and kept until its text, size, width or style
/// changes, so a label that only moves or scales is not laid out again.
/// </summary>
public sealed class TextDrawer(Fonts fonts)
{
    private const int KeepUnusedFrames = 120;
    private readonly Dictionary<Text, CachedLayout> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextRun> _runs = new();
    private readonly List<Text> _unused = new();
    private long _frame;

    public void Draw(Text text, Widget widget, Letterbox box)
    {
        if (text.Value.Length == 0 || text.Color.A <= 0f) return;
        var place = Place(text, widget, box);
        if (place.Size < 1f) return;
        bool doubleStrike = text.Bold && fonts.Bold is null;
        float strikeOffset = MathF.Max(1f, place.Size / 30f);
        var plain = text.Color.ToRaylib();

        var glyphs = place.Layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint == ' ') continue;
            var color = glyph.Color is { } tagged ? tagged.ToRaylib(text.Color.A) : plain;
            var at = place.ToWindow(new Vector2(glyph.X, glyph.Y));
            Raylib.DrawTextCodepoint(place.Face.Font, glyph.Codepoint, at, place.Size, color);
            if (doubleStrike) Raylib.DrawTextCodepoint(place.Face.Font, glyph.Codepoint, at + new Vector2(strikeOffset, 0), place.Size, color);
        }
    }

    /// <summary>
    /// Where a caret before the character at <paramref name="index"/> of a label's text stands in the window,
    /// laid out exactly as <see cref="Draw"/> lays the label out; with <paramref name="atEmptyStart"/>, where the
    /// first character of an empty text would go. Returns the caret's top and its height in window pixels.
    /// </summary>
    public (Vector2 Top, float Height) Caret(Text text, Widget widget, Letterbox box, int index, bool atEmptyStart)
    {
        var place = Place(text, widget, box);
        var local = atEmptyStart ? place.Layout.EmptyCaret : place.Layout.CaretAt(index);
        return (place.ToWindow(local), place.Size);
    }

    private Placement Place(Text text, Widget widget, Letterbox box)
    {
        var face = text.Bold && fonts.Bold is { } bold ? bold : fonts.Regular;
        var layout = LayoutFor(text, face, widget.Rect.Width);
        var scale = widget.ScreenScale * box.Scale;
        var rect = box.ToWindow(widget.CanvasRect);
        float top = text.VerticalCenter ? rect.Y + (rect.Height - layout.Height * scale.Y) / 2 : rect.Y;
        return new Placement(layout, face, new Vector2(MathF.Round(rect.X), MathF.Round(top)), scale, text.FontSize * scale.Y);
    }

    /// <summary>Forgets the layouts of labels that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepUnusedFrames != 0) return;
        _unused.Clear();
        foreach (var (text, cached) in _cache)
            if (_frame - cached.LastUsed > KeepUnusedFrames) _unused.Add(text);
        foreach (var text in _unused) _cache.Remove(text);
    }

    private TextLayout LayoutFor(Text text, FontFace face, float width)
    {
        if (!_cache.TryGetValue(text, out var cached))
        {
            cached = new CachedLayout();
            _cache[text] = cached;
        }
        cached.LastUsed = _frame;
        if (!cached.Matches(text, face, width))
        {
            cached.Remember(text, face, width);
            LayOut(text, face, width, cached.Layout, _runs);
        }
        return cached.Layout;
    }

    /// <summary>Lays a label's text out in canvas units as it is drawn, in a width, with the runs list as scratch.</summary>
    public static void LayOut(Text text, IGlyphMetrics face, float width, TextLayout into, List<TextRun> runs)
    {
        RichText.Parse(text.Value, runs, text.RichText);
        into.Build(runs, face, text.FontSize, width, text.Wrap, text.Align, text.Ellipsis);
    }

    /// <summary>A label's layout and where its canvas units land in the window.</summary>
    private readonly record struct Placement(TextLayout Layout, FontFace Face, Vector2 Origin, Vector2 Scale, float Size)
    {
        public Vector2 ToWindow(Vector2 local) => Origin + local * Scale;
    }

    private sealed class CachedLayout
    {
        private string? _value;
        private FontFace? _face;
        private float _size;
        private float _width;
        private bool _wrap;
        private TextAlign _align;
        private bool _ellipsis;

        public TextLayout Layout { get; } = new();
        public long LastUsed;

        public bool Matches(Text text, FontFace face, float width) =>
            ReferenceEquals(face, _face) && text.FontSize == _size && width == _width && text.Wrap == _wrap
            && text.Align == _align && text.Ellipsis == _ellipsis && string.Equals(text.Value, _value, StringComparison.Ordinal);

        public void Remember(Text text, FontFace face, float width)
        {
            _value = text.Value;
            _face = face;
            _size = text.FontSize;
            _width = width;
            _wrap = text.Wrap;
            _align = text.Align;
            _ellipsis = text.Ellipsis;
        }
    }
}
