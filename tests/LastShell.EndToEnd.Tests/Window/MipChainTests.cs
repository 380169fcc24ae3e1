using LastShell.Desktop.Widgets;
using Xunit;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class MipChainTests
{
    // One byte a texel, row by row: each level down is the rounded mean of the 2x2 above, a side 1 wide counted twice.
    [Theory]
    [InlineData(2, 2, new byte[] { 0, 255, 255, 1 }, new byte[] { 128 })]
    [InlineData(4, 2, new byte[] { 10, 20, 30, 40, 50, 60, 70, 80 }, new byte[] { 35, 55 })]
    [InlineData(2, 1, new byte[] { 200, 100 }, new byte[] { 150 })]
    [InlineData(1, 2, new byte[] { 9, 10 }, new byte[] { 10 })]
    public void Each_level_is_the_mean_of_the_texels_above_it(int width, int height, byte[] above, byte[] expected)
    {
        var below = new byte[expected.Length];
        MipChain.Halve(above, width, height, below);
        Assert.Equal(expected, below);
    }

    // The chain of one channel of a grey-and-alpha image, in one block: that channel first, then each level down to 1x1.
    [Fact]
    public unsafe void The_levels_of_one_channel_follow_the_image_down_to_one_texel()
    {
        byte[] greyAndAlpha = [255, 10, 255, 20, 255, 30, 255, 40, 255, 50, 255, 60, 255, 70, 255, 80];
        fixed (byte* data = greyAndAlpha)
        {
            var levels = MipChain.Of(data, 4, 2, channels: 2, channel: 1);
            try
            {
                Assert.Equal(3, levels.Count);
                Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 35, 55, 45], new ReadOnlySpan<byte>(levels.Data, 8 + 2 + 1).ToArray());
            }
            finally
            {
                levels.Free();
            }
        }
    }

    // Only sides a power of two are halved here; the driver makes the others' levels.
    [Fact]
    public unsafe void Other_sides_get_no_levels()
    {
        var texels = new byte[6 * 4 * 2];
        fixed (byte* data = texels)
            Assert.True(MipChain.Of(data, 6, 4, channels: 2, channel: 1).Data is null);
    }
}
