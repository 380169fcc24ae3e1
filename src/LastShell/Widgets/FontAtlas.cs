using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A font as Raylib loads it from a file, with its atlas's mipmaps, made on the CPU: the glyphs rasterized, packed
/// into the atlas and halved level by level. None of it needs the window, so it is made on another thread while the
/// window opens; <see cref="Upload"/>, on the window's thread, only hands the levels to GL.
/// Raylib's atlas is grey and alpha with the grey always white, so only the alpha channel goes to GL, one byte a
/// texel instead of two (<see cref="CoverageTexture"/>): half the driver's copy, sampled to the same colours.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // Raylib's own padding around each glyph of a TrueType font's atlas.
    private const int GlyphPadding = 4;

    private readonly int _baseSize;
    private readonly int _glyphCount;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private MipChain.Levels _levels;

    private FontAtlas(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas, MipChain.Levels levels)
    {
        _baseSize = baseSize;
        _glyphCount = glyphCount;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _levels = levels;
    }

    /// <summary>The font file's glyphs at <paramref name="baseSize"/> pixels; null when the file does not read as a font.</summary>
    public static FontAtlas? Rasterize(string path, int baseSize, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, wanted, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        // Only drawing text into an image on the CPU reads a glyph's own image, and the game draws none: Raylib's
        // loading would keep a copy of each cut from the atlas, a few megabytes that are left out.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        var levels = atlas.Format == PixelFormat.UncompressedGrayAlpha && atlas.Mipmaps == 1
            ? MipChain.Of((byte*)atlas.Data, atlas.Width, atlas.Height, channels: 2, channel: 1)
            : default;
        return new FontAtlas(baseSize, codepoints.Length, glyphs, recs, atlas, levels);
    }

    /// <summary>The font with its atlas in a texture, trilinear; call on the window's thread, once.</summary>
    public Font Upload()
    {
        Texture2D texture;
        if (_levels.Data is not null)
        {
            texture = CoverageTexture.Load(_levels.Data, _atlas.Width, _atlas.Height, _levels.Count);
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(_atlas);
            Raylib.GenTextureMipmaps(ref texture);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var font = new Font { BaseSize = _baseSize, GlyphCount = _glyphCount, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        // The font owns its glyphs and rectangles from here on.
        _glyphs = null;
        _recs = null;
        Dispose();
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null) Raylib.UnloadFontData(_glyphs, _glyphCount);
        if (_recs is not null) Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
        if (_atlas.Data is not null) Raylib.UnloadImage(_atlas);
        _atlas.Data = null;
        _levels.Free();
        _levels = default;
    }
}
