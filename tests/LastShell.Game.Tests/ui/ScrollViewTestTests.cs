/*
 * Checks a pager that snaps a horizontal ScrollRect to evenly spaced pages. Positions are
 * normalised from 0 to 1, and page n lies at n times gap. MakePager builds the view and runs one
 * frame; the tests then call OnEndDrag, SetPage or AddPages and read the chosen page and target,
 * or run more frames to watch the view approach it. The last test reaches the same code through
 * pointer events.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.ui;

public class ScrollViewTestTests : IDisposable
{
    private readonly GameHost _host = new();

    /// <summary>
    /// The content is one view width (600) per page. Order matters: the ScrollRect needs the
    /// content widget and the pager needs the ScrollRect, so each is added after what it refers to.
    /// The closing step lets the pager start, after which gap can be read.
    /// </summary>
    private ScrollViewTest MakePager(int pages, float treshold = 0.4f)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new GameObject("View", canvas);
        view.AddComponent<Widget>(w => w.Rect = new Rect(340, 200, 600, 200));
        view.AddComponent<Image>();
        var content = new GameObject("Content", view);
        var widget = content.AddComponent<Widget>(w => w.Rect = new Rect(0, 0, 600 * pages, 200));
        var scroll = view.AddComponent<ScrollRect>(s => s.Content = widget);
        var pager = view.AddComponent<ScrollViewTest>(p =>
        {
            p.MyView = scroll;
            p.PageCount = pages;
            p.treshold = treshold;
        });
        _host.Step();
        return pager;
    }

    /// <summary>
    /// Gap is 1 / (pages - 1), so five pages give 0.25. A single page has no neighbour and gets 0
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f)]
    [InlineData(5, 0.25f)]
    [InlineData(1, 0f)]
    public void Gap_is_the_distance_between_pages(int pages, float gap) => Assert.Equal(gap, MakePager(pages).gap);

    /// <summary>
    /// The treshold of 0.4 is measured in normalised position from the current page. Page 1 rests
    /// at 0.25: ending at 0.7 is 0.45 away and turns the page, ending at 0.6 is 0.35 away and falls
    /// back. Only one page is turned, even though 0.7 lies nearer to page 3 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(1, 0.7f, 2, 0.5f)]
    [InlineData(1, 0.6f, 1, 0.25f)]
    [InlineData(1, 0.1f, 1, 0.25f)]
    [InlineData(3, 0.3f, 2, 0.5f)]
    [InlineData(0, 0f, 0, 0f)]
    public void End_of_drag_chooses_page_by_treshold(int page, float endedAt, int expectedPage, float expectedTarget)
    {
        var pager = MakePager(5);
        pager.PageIndex = page;
        pager.MyView!.HorizontalNormalizedPosition = endedAt;
        // Speed left over from the drag must be cleared on release, or it would work against the
        // snapping.
        pager.MyView.Velocity = new Vector2(-500, 0);

        pager.OnEndDrag();

        Assert.Equal((expectedPage, expectedTarget, true), (pager.PageIndex, pager.TargetPos, pager.released));
        Assert.Equal(Vector2.Zero, pager.MyView.Velocity);
    }

    [Fact]
    public void Snaps_an_eighth_of_the_way_per_frame_at_time_scale_zero()
    {
        var pager = MakePager(3);
        Time.TimeScale = 0;
        _host.Step();
        Assert.Equal(0f, pager.MyView!.HorizontalNormalizedPosition);

        pager.SetPage(1);
        _host.Step();
        // Each frame covers an eighth of what is left: 0.5 / 8 = 0.0625, then 0.4375 / 8 =
        // 0.0546875 more, which makes 0.1171875. It goes by frames and not by game time, so it
        // works in a paused game.
        Assert.Equal(0.0625f, pager.MyView.HorizontalNormalizedPosition, 5);
        _host.Step();
        Assert.Equal(0.1171875f, pager.MyView.HorizontalNormalizedPosition, 5);
        _host.RunFor(2);
        Assert.Equal(0.5f, pager.MyView.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, -1)]
    [InlineData(0, 3)]
    public void Add_pages_beyond_the_ends_changes_nothing(int page, int by)
    {
        var pager = MakePager(3);
        pager.PageIndex = page;
        // 0.3 is no page position of a three-page view (0, 0.5, 1), so any recalculated target
        // would show. A move that is too long is dropped whole and not cut down to the last page.
        pager.TargetPos = 0.3f;

        pager.AddPages(by);

        Assert.Equal((page, 0.3f, false), (pager.PageIndex, pager.TargetPos, pager.released));
    }

    [Fact]
    public void Add_pages_moves_one_page_within_the_range()
    {
        var pager = MakePager(3);

        pager.AddPages(1);
        pager.AddPages(1);

        Assert.Equal((2, 1f, true), (pager.PageIndex, pager.TargetPos, pager.released));
    }

    [Fact]
    public void Set_page_outside_the_range_aims_outside_and_the_view_stops_at_its_end()
    {
        var pager = MakePager(3);

        // SetPage does not check its range: 4 * 0.5 gives a target of 2. The scroll view itself
        // stops at 1, while PageIndex and TargetPos keep the values outside.
        pager.SetPage(4);
        _host.RunFor(2);

        Assert.Equal((4, 2f), (pager.PageIndex, pager.TargetPos));
        Assert.Equal(1f, pager.MyView!.HorizontalNormalizedPosition);
    }

    [Fact]
    public void Drag_on_the_view_turns_the_page_through_the_bound_events()
    {
        // The drag covers 300 of the 1200 pixels the content can scroll, about 0.25. That passes
        // 0.15 but would not reach the default of 0.4.
        var pager = MakePager(3, treshold: 0.15f);
        var ui = _host.World.Ui;

        ui.PointerDown(new Vector2(800, 300));
        _host.Step();
        for (int i = 1; i <= 30; i++)
        {
            ui.PointerMove(new Vector2(800 - 10 * i, 300));
            _host.Step();
        }
        // While the pointer is down the pager must not pull the view back towards a page.
        Assert.False(pager.released);
        ui.PointerUp(new Vector2(500, 300));
        _host.RunFor(2);

        Assert.Equal((1, true), (pager.PageIndex, pager.released));
        Assert.Equal(0.5f, pager.MyView!.HorizontalNormalizedPosition, 4);
    }

    public void Dispose() => _host.Dispose();
}
