using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A grey-and-alpha texture's mipmaps made on the CPU, each level the 2x2 average of the one above as the driver's
/// own halving makes it. In software GL the driver's first mipmap generation compiles its blitting code, a fifth
/// of a second before the first frame; this takes a few milliseconds.
/// </summary>
public static unsafe class MipChain
{
    private const int Channels = 2;

    /// <summary>The texture again with all its levels down to 1x1; the given one is unloaded.</summary>
    public static Texture2D Build(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayAlpha || !IsPowerOfTwo(texture.Width) || !IsPowerOfTwo(texture.Height))
        {
            Raylib.GenTextureMipmaps(ref texture);
            return texture;
        }
        var image = Raylib.LoadImageFromTexture(texture);
        int width = texture.Width, height = texture.Height;
        int levels = 1 + (int)Math.Log2(Math.Max(width, height));
        long size = 0;
        for (int level = 0; level < levels; level++) size += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level) * Channels;
        var data = (byte*)Raylib.MemAlloc((uint)size);
        try
        {
            Buffer.MemoryCopy(image.Data, data, size, (long)width * height * Channels);
            byte* above = data;
            for (int level = 1; level < levels; level++)
            {
                byte* below = above + (long)width * height * Channels;
                Halve(above, width, height, below);
                above = below;
                width = Math.Max(1, width / 2);
                height = Math.Max(1, height / 2);
            }
            uint id = Rlgl.LoadTexture(data, texture.Width, texture.Height, texture.Format, levels);
            Raylib.UnloadTexture(texture);
            return texture with { Id = id, Mipmaps = levels };
        }
        finally
        {
            Raylib.MemFree(data);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>One level down: each texel the rounded mean of the 2x2 above it; a side 1 wide counts its one texel twice.</summary>
    private static void Halve(byte* above, int width, int height, byte* below)
    {
        int nextWidth = Math.Max(1, width / 2), nextHeight = Math.Max(1, height / 2);
        int right = width > 1 ? Channels : 0;
        long down = height > 1 ? (long)width * Channels : 0;
        for (int y = 0; y < nextHeight; y++)
        {
            byte* row = above + (long)y * 2 * width * Channels;
            byte* target = below + (long)y * nextWidth * Channels;
            for (int x = 0; x < nextWidth; x++)
            {
                byte* texel = row + x * 2 * Channels;
                for (int c = 0; c < Channels; c++)
                    target[x * Channels + c] = (byte)((texel[c] + texel[c + right] + texel[c + down] + texel[c + down + right] + 2) / 4);
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
