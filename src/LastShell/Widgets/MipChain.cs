using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A grey-and-alpha image's mipmaps made on the CPU, each level the 2x2 average of the one above as the driver's
/// own halving makes it. In software GL the driver's first mipmap generation compiles its blitting code, a fifth
/// of a second before the first frame; this takes a few milliseconds, and on any thread.
/// </summary>
public static unsafe class MipChain
{
    private const int Channels = 2;

    /// <summary>All the levels of an image, the image itself first, down to 1x1, in one block of Raylib's memory.</summary>
    public struct Levels
    {
        public byte* Data;
        public int Count;

        public void Free()
        {
            if (Data is not null) Raylib.MemFree(Data);
            Data = null;
        }
    }

    /// <summary>The image's levels; none (null data) unless it is grey-and-alpha with sides a power of two.</summary>
    public static Levels Of(Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1 || !IsPowerOfTwo(image.Width) || !IsPowerOfTwo(image.Height))
            return default;
        int width = image.Width, height = image.Height;
        int levels = 1 + (int)Math.Log2(Math.Max(width, height));
        long size = 0;
        for (int level = 0; level < levels; level++) size += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level) * Channels;
        var data = (byte*)Raylib.MemAlloc((uint)size);
        Buffer.MemoryCopy(image.Data, data, size, (long)width * height * Channels);
        byte* above = data;
        for (int level = 1; level < levels; level++)
        {
            int aboveSize = width * height * Channels;
            byte* below = above + aboveSize;
            Halve(new ReadOnlySpan<byte>(above, aboveSize), width, height,
                new Span<byte>(below, Math.Max(1, width / 2) * Math.Max(1, height / 2) * Channels));
            above = below;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return new Levels { Data = data, Count = levels };
    }

    /// <summary>
    /// One level down of a grey-and-alpha image: each texel the rounded mean of the 2x2 above it; a side 1 texel
    /// wide counts its one texel twice.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> above, int width, int height, Span<byte> below)
    {
        int nextWidth = Math.Max(1, width / 2), nextHeight = Math.Max(1, height / 2);
        int right = width > 1 ? Channels : 0;
        int down = height > 1 ? width * Channels : 0;
        for (int y = 0; y < nextHeight; y++)
        {
            int row = y * 2 * width * Channels;
            int target = y * nextWidth * Channels;
            for (int x = 0; x < nextWidth; x++)
            {
                int texel = row + x * 2 * Channels;
                for (int c = 0; c < Channels; c++, texel++)
                    below[target + x * Channels + c] = (byte)((above[texel] + above[texel + right] + above[texel + down] + above[texel + down + right] + 2) / 4);
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
