using LastShell.Desktop.Widgets;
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
}
