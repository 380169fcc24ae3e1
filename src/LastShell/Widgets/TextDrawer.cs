using System.Numerics;
using LastShell.Engine.Ui;
using LastShell.Rendering;
using LastShell.Window;
using Raylib_cs;

namespace LastShell.Widgets;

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
        var face = text.Bold && fonts.Bold is { } bold ? bold : fonts.Regular;
        var layout = LayoutFor(text, face, widget.Rect.Width);
        var scale = widget.ScreenScale * box.Scale;
        float size = text.FontSize * scale.Y;
        if (size < 1f) return;

        var rect = box.ToWindow(widget.CanvasRect);
        float top = text.VerticalCenter ? rect.Y + (rect.Height - layout.Height * scale.Y) / 2 : rect.Y;
        var origin = new Vector2(MathF.Round(rect.X), MathF.Round(top));
        bool doubleStrike = text.Bold && fonts.Bold is null;
        float strikeOffset = MathF.Max(1f, size / 30f);
        var plain = text.Color.ToRaylib();

        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Codepoint == ' ') continue;
            var color = glyph.Color is { } tagged ? tagged.ToRaylib(text.Color.A) : plain;
            var at = origin + new Vector2(glyph.X * scale.X, glyph.Y * scale.Y);
            Raylib.DrawTextCodepoint(face.Font, glyph.Codepoint, at, size, color);
            if (doubleStrike) Raylib.DrawTextCodepoint(face.Font, glyph.Codepoint, at + new Vector2(strikeOffset, 0), size, color);
        }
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
            RichText.Parse(text.Value, _runs);
            cached.Layout.Build(_runs, face, text.FontSize, width, text.Wrap, text.Align);
        }
        return cached.Layout;
    }

    private sealed class CachedLayout
    {
        private string? _value;
        private FontFace? _face;
        private float _size;
        private float _width;
        private bool _wrap;
        private TextAlign _align;

        public TextLayout Layout { get; } = new();
        public long LastUsed;

        public bool Matches(Text text, FontFace face, float width) =>
            ReferenceEquals(face, _face) && text.FontSize == _size && width == _width && text.Wrap == _wrap
            && text.Align == _align && string.Equals(text.Value, _value, StringComparison.Ordinal);

        public void Remember(Text text, FontFace face, float width)
        {
            _value = text.Value;
            _face = face;
            _size = text.FontSize;
            _width = width;
            _wrap = text.Wrap;
            _align = text.Align;
        }
    }
}
