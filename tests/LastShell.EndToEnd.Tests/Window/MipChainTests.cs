using LastShell.Desktop.Widgets;
using Raylib_cs;
using Xunit;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class MipChainTests
{
    // Grey-and-alpha texels, row by row: each level down is the rounded mean of the 2x2 above, a side 1 wide counted twice.
    [Theory]
    [InlineData(2, 2, new byte[] { 0, 255, 255, 255, 255, 0, 1, 1 }, new byte[] { 128, 128 })]
    [InlineData(4, 2, new byte[] { 10, 0, 20, 0, 30, 0, 40, 0, 50, 0, 60, 0, 70, 0, 80, 0 }, new byte[] { 35, 0, 55, 0 })]
    [InlineData(2, 1, new byte[] { 1, 200, 2, 100 }, new byte[] { 2, 150 })]
    [InlineData(1, 2, new byte[] { 0, 9, 3, 10 }, new byte[] { 2, 10 })]
    public void Each_level_is_the_mean_of_the_texels_above_it(int width, int height, byte[] above, byte[] expected)
    {
        var below = new byte[expected.Length];
        MipChain.Halve(above, width, height, below);
        Assert.Equal(expected, below);
    }

    // The whole chain in one block: the image itself first, then each level down to 1x1.
    [Fact]
    public unsafe void The_levels_follow_the_image_down_to_one_texel()
    {
        byte[] texels = [10, 0, 20, 0, 30, 0, 40, 0, 50, 0, 60, 0, 70, 0, 80, 0];
        fixed (byte* data = texels)
        {
            var levels = MipChain.Of(new Image { Data = data, Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha });
            try
            {
                Assert.Equal(3, levels.Count);
                Assert.Equal([.. texels, 35, 0, 55, 0, 45, 0], new ReadOnlySpan<byte>(levels.Data, texels.Length + 4 + 2).ToArray());
            }
            finally
            {
                levels.Free();
            }
        }
    }

    // Only grey-and-alpha images with sides a power of two are halved here; the driver makes the others' levels.
    [Theory]
    [InlineData(6, 4, PixelFormat.UncompressedGrayAlpha)]
    [InlineData(4, 4, PixelFormat.UncompressedR8G8B8A8)]
    public unsafe void Other_images_get_no_levels(int width, int height, PixelFormat format)
    {
        var texels = new byte[width * height * 4];
        fixed (byte* data = texels)
            Assert.True(MipChain.Of(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format }).Data is null);
    }
}
