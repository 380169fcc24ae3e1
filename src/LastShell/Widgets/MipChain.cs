using Raylib_cs;

namespace LastShell.Desktop.Widgets;

/// <summary>
/// A one-channel image's mipmaps made on the CPU, each level the 2x2 average of the one above as the driver's own
/// halving makes it. In software GL the driver's first mipmap generation compiles its blitting code, a fifth of a
/// second before the first frame; this takes a few milliseconds, and on any thread.
/// </summary>
public static unsafe class MipChain
{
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

    /// <summary>
    /// The levels of one channel, <paramref name="channel"/>, of an image of <paramref name="channels"/> bytes a
    /// texel; none (null data) unless both sides are a power of two.
    /// </summary>
    public static Levels Of(byte* image, int width, int height, int channels, int channel)
    {
        if (!IsPowerOfTwo(width) || !IsPowerOfTwo(height)) return default;
        int levels = 1 + (int)Math.Log2(Math.Max(width, height));
        long size = 0;
        for (int level = 0; level < levels; level++) size += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level);
        var data = (byte*)Raylib.MemAlloc((uint)size);
        for (long i = 0, count = (long)width * height; i < count; i++) data[i] = image[i * channels + channel];
        byte* above = data;
        for (int level = 1; level < levels; level++)
        {
            int aboveSize = width * height;
            byte* below = above + aboveSize;
            Halve(new ReadOnlySpan<byte>(above, aboveSize), width, height, new Span<byte>(below, Math.Max(1, width / 2) * Math.Max(1, height / 2)));
            above = below;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return new Levels { Data = data, Count = levels };
    }

    /// <summary>
    /// One level down of a one-channel image: each texel the rounded mean of the 2x2 above it; a side 1 texel wide
    /// counts its one texel twice.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> above, int width, int height, Span<byte> below)
    {
        int nextWidth = Math.Max(1, width / 2), nextHeight = Math.Max(1, height / 2);
        int right = width > 1 ? 1 : 0;
        int down = height > 1 ? width : 0;
        for (int y = 0; y < nextHeight; y++)
        {
            int row = y * 2 * width;
            int target = y * nextWidth;
            for (int x = 0; x < nextWidth; x++)
            {
                int texel = row + x * 2;
                below[target + x] = (byte)((above[texel] + above[texel + right] + above[texel + down] + above[texel + down + right] + 2) / 4);
            }
        }
    }

    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
