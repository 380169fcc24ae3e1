/*
 * Checks which object `HitTest` returns for a canvas point while the scene changes around it.
 * `UiScene` supplies a first canvas with panels, and `Overlay` adds a second canvas whose panel
 * can cover or uncover them. The tests change one thing and ask again, mostly at the same point
 * and without running a frame between, so an answer left over from before the change fails. The
 * last test holds repeated hit tests to zero allocation.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class HitTestTests
{
    private static readonly Vector2 Middle = new(640, 360);

    /// <summary>
    /// Returns the panel, which is what a hit reports, and hands out the canvas so that a test can
    /// re-sort, disable or destroy it.
    /// </summary>
    private static GameObject Overlay(string name, int sortOrder, out Canvas canvas)
    {
        var go = new GameObject(name);
        canvas = go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        var panel = new GameObject(name + " panel", go);
        panel.AddComponent<Widget>(w => w.Rect = Rect.Centered(640, 360, 400, 300));
        panel.AddComponent<Image>();
        return panel;
    }

    [Fact]
    public void The_topmost_widget_follows_canvases_coming_going_and_re_sorted()
    {
        using var ui = new UiScene();
        var under = ui.Panel("under", Rect.Centered(640, 360, 200, 200));
        Assert.Same(under, ui.Input.HitTest(Middle));

        var over = Overlay("over", 5, out var overCanvas);
        Assert.Same(over, ui.Input.HitTest(Middle));
        overCanvas.SortOrder = -1;
        Assert.Same(under, ui.Input.HitTest(Middle));
        // The order -1 put the overlay beneath the scene's canvas, which was given no order of its
        // own; at 0 the overlay, added later, must win again.
        overCanvas.SortOrder = 0;
        Assert.Same(over, ui.Input.HitTest(Middle));

        // The overlay is taken out in turn by its canvas component, its panel and its canvas
        // object. Each is restored before the next, so each is shown to be enough alone.
        overCanvas.Enabled = false;
        Assert.Same(under, ui.Input.HitTest(Middle));
        overCanvas.Enabled = true;
        over.SetActive(false);
        Assert.Same(under, ui.Input.HitTest(Middle));
        over.SetActive(true);
        overCanvas.GameObject.SetActive(false);
        Assert.Same(under, ui.Input.HitTest(Middle));
        overCanvas.GameObject.SetActive(true);
        over.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(under, ui.Input.HitTest(Middle));
        // The image still refuses the pointer here, so one willing graphic on the object is enough
        // to make it a target.
        over.AddComponent<Text>().RaycastTarget = true;
        Assert.Same(over, ui.Input.HitTest(Middle));

        // An object found without a widget becomes one when a widget is added.
        var late = new GameObject("late", overCanvas.GameObject);
        late.AddComponent<Image>();
        Assert.Same(over, ui.Input.HitTest(Middle));
        late.AddComponent<Widget>(w => w.Rect = Rect.Centered(640, 360, 50, 50));
        Assert.Same(late, ui.Input.HitTest(Middle));

        // No frame runs before the next hit test, so a destroyed canvas must stop counting at
        // once.
        GameObject.Destroy(overCanvas.GameObject);
        Assert.Same(under, ui.Input.HitTest(Middle));
        ui.Canvas.SetActive(false);
        Assert.Null(ui.Input.HitTest(Middle));
    }

    [Fact]
    public void A_widget_resized_re_parented_or_copied_is_hit_where_it_is_now()
    {
        using var ui = new UiScene();
        var panel = ui.Panel("panel", Rect.Centered(640, 360, 100, 100));
        Assert.Same(panel, ui.Input.HitTest(Middle));
        panel.GetComponent<Widget>()!.Rect = new Rect(0, 0, 100, 100);
        Assert.Null(ui.Input.HitTest(Middle));
        Assert.Same(panel, ui.Input.HitTest(new Vector2(50, 50)));

        // Under another canvas's panel, which spans 440..840 by 210..510.
        var other = Overlay("other", 1, out var otherCanvas);
        Assert.Same(other, ui.Input.HitTest(Middle));
        // The panel keeps its rect of 0..100, now measured from the new parent's corner at (440,
        // 210). The point (450, 220) is thus 10 units inside it, and (50, 50) is empty. The child
        // also wins over the parent it lies on.
        panel.Transform.SetParent(other.Transform);
        Assert.Same(panel, ui.Input.HitTest(new Vector2(450, 220)));
        Assert.Null(ui.Input.HitTest(new Vector2(50, 50)));

        var copy = GameObject.Instantiate(otherCanvas.GameObject);
        var copiedPanel = copy.Transform.GetChild(0).GameObject;
        // Moves the copy to 0..200, with its own child at 0..100 inside. So (150, 150) meets the
        // copied panel and (50, 50) the copied child, while the last check shows that the original
        // did not move along.
        copiedPanel.GetComponent<Widget>()!.Rect = new Rect(0, 0, 200, 200);
        Assert.Same(copiedPanel, ui.Input.HitTest(new Vector2(150, 150)));
        Assert.Same(copiedPanel.Transform.GetChild(0).GameObject, ui.Input.HitTest(new Vector2(50, 50)));
        Assert.Same(panel, ui.Input.HitTest(new Vector2(450, 220)));
    }

    [Fact]
    public void A_scaled_parent_places_and_scales_its_children_for_the_pointer_as_for_drawing()
    {
        using var ui = new UiScene();
        var parent = ui.Panel("parent", new Rect(100, 100, 200, 200));
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = ui.Panel("child", new Rect(0, 0, 50, 50), parent);

        // Scaling works about the centre: the parent's centre is (200, 200) and its half-size
        // grows from 100 to 200, giving 0..400. The child's 50 units double to 100, so (90, 90)
        // hits it, though unscaled it would end at 150 and start at 100.
        Assert.Equal(new Rect(0, 0, 400, 400), parent.GetComponent<Widget>()!.CanvasRect);
        Assert.Equal(new Rect(0, 0, 100, 100), child.GetComponent<Widget>()!.CanvasRect);
        Assert.Same(child, ui.Input.HitTest(new Vector2(90, 90)));
        Assert.Same(parent, ui.Input.HitTest(new Vector2(110, 110)));
        Assert.Null(ui.Input.HitTest(new Vector2(410, 410)));
        parent.SetActive(false);
        Assert.Null(ui.Input.HitTest(new Vector2(90, 90)));
    }

    [Fact]
    public void A_hit_test_allocates_nothing()
    {
        using var ui = new UiScene();
        GameObject? parent = null;
        for (int i = 0; i < 20; i++)
        {
            // A panel whose index divides by four starts again on the canvas and the others nest
            // in the one before, giving five chains four deep.
            var panel = ui.Panel("panel " + i, new Rect(5, 5, 600 - 20 * i, 600 - 20 * i), i % 4 == 0 ? null : parent);
            parent = panel;
        }
        Overlay("over", 1, out _);
        // Warm-up calls, so that one-time costs such as first-use buffers fall before the
        // measurement.
        for (int i = 0; i < 10; i++) ui.Input.HitTest(Middle);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) ui.Input.HitTest(Middle);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
