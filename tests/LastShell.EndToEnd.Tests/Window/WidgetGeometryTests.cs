using LastShell.Desktop.Widgets;
using LastShell.Engine.Ui;

namespace LastShell.EndToEnd.Tests.Window;

public sealed class WidgetGeometryTests
{
    /// <summary>A clip nested in another is cut to it, never of negative size, and covers every partly covered pixel.</summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 10f, 0, 0, 11, 11)]                        // partly covered edge pixels are kept
    [InlineData(20f, 20f, 40f, 40f, 20, 20, 30, 30)]                        // running out of the outer clip
    [InlineData(-5f, 5f, 10f, 10f, 0, 5, 5, 10)]
    [InlineData(100f, 100f, 10f, 10f, 100, 100, 0, 0)]                      // outside: empty, not negative
    [InlineData(5f, 5f, -3f, 10f, 5, 5, 0, 10)]
    public void A_nested_clip_is_cut_to_the_one_around_it(float x, float y, float w, float h, int ex, int ey, int ew, int eh)
    {
        var outer = PixelRect.Covering(new Rect(0, 0, 50, 50));

        var inner = PixelRect.Covering(new Rect(x, y, w, h)).Intersect(outer);

        // Where an empty clip lies does not matter, only that it is empty.
        if (ew == 0 || eh == 0) Assert.Equal((ew, eh), (inner.Width, inner.Height));
        else Assert.Equal(new PixelRect(ex, ey, ew, eh), inner);
    }

    /// <summary>The handle runs between the centres of the track's round ends; the fill reaches the value's share of the track.</summary>
    [Theory]
    [InlineData(0f, 0f, 108f)]
    [InlineData(0.5f, 100f, 200f)]
    [InlineData(1f, 200f, 292f)]
    [InlineData(1.5f, 200f, 292f)]   // clamped like the slider's own value
    [InlineData(-1f, 0f, 108f)]
    public void A_slider_fill_and_handle_follow_its_value(float normalized, float fillWidth, float handleX)
    {
        var track = new Rect(100, 50, 200, 16);

        var (fill, handle) = SliderDrawer.Measure(track, normalized);

        Assert.Equal(new Rect(100, 50, fillWidth, 16), fill);
        Assert.Equal(handleX, handle.X, 3);
        Assert.Equal(58f, handle.Y, 3);
    }
}
