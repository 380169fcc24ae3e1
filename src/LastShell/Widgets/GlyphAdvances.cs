using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// How far each glyph of a font advances: copied out of a loaded font, or read from the font file alone (no window
/// needed), which gives the same figures since loading a font reads its glyphs the same way.
/// </summary>
public sealed unsafe class GlyphAdvances : IGlyphMetrics
{
    private const int Fallback = '?';
    private readonly Dictionary<int, float> _advances = new();
    private readonly int _baseSize;

    private GlyphAdvances(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize)
    {
        _baseSize = baseSize;
        for (int i = 0; i < count; i++)
        {
            var glyph = glyphs[i];
            float width = recs is not null ? recs[i].Width : glyph.Image.Width;
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : width;
        }
    }

    public static GlyphAdvances Of(Font font) => new(font.Glyphs, font.Recs, font.GlyphCount, font.BaseSize);

    /// <summary>The advances a font file has at a base size for the given codepoints; null when the file cannot be read.</summary>
    public static GlyphAdvances? Read(string path, int baseSize, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        fixed (byte* file = data)
        fixed (int* wanted = codepoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, baseSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null) return null;
            var advances = new GlyphAdvances(glyphs, null, codepoints.Length, baseSize);
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return advances;
        }
    }

    /// <summary>The codepoint itself when the font has it, else the question mark that stands in for it.</summary>
    public int Drawable(int codepoint) => _advances.ContainsKey(codepoint) ? codepoint : Fallback;

    /// <inheritdoc/>
    public float Advance(int drawableCodepoint, float size) =>
        (_advances.TryGetValue(drawableCodepoint, out var a) ? a : 0f) * size / _baseSize;
}
