/*
 * Checks how a 1280x720 canvas is scaled and centred in windows of other sizes, and how points
 * move between the two. Each case fits one window size, compares the scale and offsets, then sends
 * points through the same box in both directions.
 */
using System.Numerics;
using LastShell.Desktop.Window;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(1280, 720, 1.0f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1920, 720, 1.0f, 320f, 0f)]    // wider: bars left and right
    [InlineData(1280, 1024, 1.0f, 0f, 152f)]   // taller: bars above and below
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void The_canvas_is_fitted_and_centred_and_pointer_positions_map_back(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        // The canvas's far corner must stop one offset short of the window's far edges, which
        // proves the bars equal: at 1920x720 it lands at x = 1280 * 1 + 320 = 1600 = 1920 - 320.
        var bottomRight = box.ToWindow(new Vector2(1280, 720));
        Assert.Equal(width - offsetX, bottomRight.X, 3);
        Assert.Equal(height - offsetY, bottomRight.Y, 3);
        var canvasPoint = new Vector2(300, 500);
        Assert.Equal(canvasPoint, box.ToCanvas(box.ToWindow(canvasPoint)));
        Assert.True(box.Covers(box.ToWindow(canvasPoint)));
        // Half an offset is the middle of a bar; with an offset of 0 there is no bar to probe on
        // that axis.
        if (offsetX > 0) Assert.False(box.Covers(new Vector2(offsetX / 2, height / 2f)));
        if (offsetY > 0) Assert.False(box.Covers(new Vector2(width / 2f, offsetY / 2)));
    }
}
