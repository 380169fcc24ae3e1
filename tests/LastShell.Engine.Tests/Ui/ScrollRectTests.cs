/*
 * Checks how a `ScrollRect` moves its content: by normalized position, by dragging, and by gliding
 * on after release. `MakeView` builds a view 600 wide with content inside it, and `UiScene.Drag`
 * moves the pointer one step per frame. Content X runs from 0 at the start to minus the excess
 * width at the end, and the expected numbers follow from that.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>
    /// The default content is 1800 wide in a view of 600, which leaves 1200 units to scroll. `init`
    /// runs after the content is set, within the same set-up callback.
    /// </summary>
    private static ScrollRect MakeView(UiScene ui, float contentWidth = 1800, Action<ScrollRect>? init = null)
    {
        var view = ui.Panel("View", new Rect(340, 200, 600, 300));
        var content = ui.Panel("Content", new Rect(0, 0, contentWidth, 300), view);
        return view.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.GetComponent<Widget>();
            init?.Invoke(s);
        });
    }

    /// <summary>
    /// X is minus the position times the excess width: 0.5 of 1200 gives -600. Values outside 0..1
    /// are clamped and NaN counts as 0. Content narrower than the view has nowhere to go, so it
    /// stays at 0 and reads back 0.
    /// </summary>
    [Theory]
    [InlineData(1800f, 0f, 0f, 0f)]
    [InlineData(1800f, 0.5f, -600f, 0.5f)]
    [InlineData(1800f, 1f, -1200f, 1f)]
    [InlineData(1800f, 1.5f, -1200f, 1f)]
    [InlineData(1800f, -0.5f, 0f, 0f)]
    [InlineData(1800f, float.NaN, 0f, 0f)]
    [InlineData(400f, 0.7f, 0f, 0f)]
    public void Normalized_position_moves_content_within_the_ends(float width, float set, float expectedX, float expectedPos)
    {
        using var ui = new UiScene();
        var view = MakeView(ui, width);

        view.HorizontalNormalizedPosition = set;

        Assert.Equal(expectedX, view.Content!.Rect.X, 3);
        Assert.Equal(expectedPos, view.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void Drag_moves_content_with_pointer_and_raises_begin_and_end_once()
    {
        using var ui = new UiScene();
        var view = MakeView(ui, init: s => s.Inertia = false);
        var events = new List<string>();
        view.BeginDrag += () => events.Add("begin");
        view.EndDrag += () => events.Add("end:" + view.Content!.Rect.X);

        ui.Drag(new Vector2(800, 300), new Vector2(-10, 0), frames: 30);

        // Thirty steps of -10 arrive in full, so the distance covered before the drag was
        // recognised is not lost.
        Assert.Equal(new[] { "begin", "end:-300" }, events);
        // With inertia off, a further second must not move the content.
        ui.Host.RunFor(1);
        Assert.Equal(-300f, view.Content!.Rect.X);
    }

    [Fact]
    public void Scaled_view_moves_content_in_its_own_units()
    {
        using var ui = new UiScene();
        var view = MakeView(ui, init: s => s.Inertia = false);
        view.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        ui.Drag(new Vector2(640, 350), new Vector2(-10, 0), frames: 10);

        // The pointer travels -100 on the canvas, but at half scale a content unit covers half a
        // canvas unit, hence -200.
        Assert.Equal(-200f, view.Content!.Rect.X, 3);
    }

    [Fact]
    public void Inertia_glides_in_real_time_and_decays_by_the_rate_per_second()
    {
        using var ui = new UiScene();
        // Very wide content, started from its middle, keeps the ends from stopping the glide.
        var view = MakeView(ui, contentWidth: 100_000);
        view.HorizontalNormalizedPosition = 0.5f;
        Time.TimeScale = 0;

        ui.Drag(new Vector2(800, 300), new Vector2(-20, 0), frames: 40);
        var v0 = view.Velocity.X;
        var x0 = view.Content!.Rect.X;
        ui.Host.RunFor(1);

        // Twenty units per frame at 60 frames a second is 1200 per second; the release speed may
        // be up to 100 short of that.
        Assert.InRange(v0, -1200f, -1100f);
        // One second leaves 0.135 of the speed: about -155 from -1150.
        Assert.Equal(v0 * 0.135f, view.Velocity.X, 1f);
        Assert.True(view.Content.Rect.X < x0 - 300, "content glided on after the release");
        ui.Host.RunFor(10);
        // Decay alone would leave a tiny remainder, so exact zero shows that the glide is cut off
        // when slow.
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Glide_stops_at_the_end()
    {
        using var ui = new UiScene();
        var view = MakeView(ui);
        view.HorizontalNormalizedPosition = 0.9f;

        // Position 0.9 is X -1080, and the drag adds -90, leaving 30 units to the end. The glide
        // covers those well within the half second, and the speed must then be dropped, not left
        // to decay.
        ui.Drag(new Vector2(800, 300), new Vector2(-30, 0), frames: 3);
        ui.Host.RunFor(0.5);

        Assert.Equal(1f, view.HorizontalNormalizedPosition);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }
}
