using LastShell.Desktop.Window;
using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A texture of one byte a texel that samples as white with that byte as its alpha, as a grey-and-alpha texture of
/// white texels does at twice the memory. Raylib loads a one-channel texture as grey with full alpha; the channel
/// mapping is set to (1, 1, 1, red) here, through GL itself, as Raylib has no call for it.
/// </summary>
public static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    /// <summary>A texture of the <paramref name="mipmaps"/> levels in <paramref name="levels"/>, largest first; call on the window's thread.</summary>
    public static Texture2D Load(byte* levels, int width, int height, int mipmaps)
    {
        uint id = Rlgl.LoadTexture(levels, width, height, PixelFormat.UncompressedGrayscale, mipmaps);
        int* coverageAsAlpha = stackalloc int[] { One, One, One, Red };
        var texParameteriv = (delegate* unmanaged<int, int, int*, void>)Glx.ProcAddress("glTexParameteriv");
        Rlgl.EnableTexture(id);
        texParameteriv(Texture2D, TextureSwizzleRgba, coverageAsAlpha);
        Rlgl.DisableTexture();
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }
}
