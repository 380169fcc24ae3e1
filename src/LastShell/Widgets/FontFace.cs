using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>A Raylib font with its glyph advances copied out once, so laying out text needs no native calls.</summary>
public sealed unsafe class FontFace : IGlyphMetrics, IDisposable
{
    private readonly GlyphAdvances _advances;
    private readonly bool _owned;

    private FontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        _advances = GlyphAdvances.Of(font);
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;

    /// <summary>A font made from a file at a large base size with mipmaps (see <see cref="FontAtlas"/>), so it stays crisp when scaled down.</summary>
    public static FontFace Of(FontAtlas atlas) => new(atlas.Upload(), owned: true);

    /// <summary>Raylib's small built-in font, for when no font file can be found.</summary>
    public static FontFace BuiltIn()
    {
        var font = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontFace(font, owned: false);
    }

    /// <inheritdoc/>
    public int Drawable(int codepoint) => _advances.Drawable(codepoint);

    /// <inheritdoc/>
    public float Advance(int drawableCodepoint, float size) => _advances.Advance(drawableCodepoint, size);

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
