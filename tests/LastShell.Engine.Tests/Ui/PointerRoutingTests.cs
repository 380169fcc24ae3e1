/*
 * Checks who receives a pointer gesture when several things could: a button, a collider behind it,
 * another button, or a scroll view around it. `AddButton` wires a counter to each button and
 * `UiScene` plays the gesture, so the tests compare counts after the frames have run.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Physics;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Counts the touches that get past the UI to an object in the world.
    /// </summary>
    private sealed class TouchCounter : Component, ITouchHandler
    {
        public int Touches;
        public void OnTouch() => Touches++;
    }

    private static Button AddButton(UiScene ui, string name, Rect rect, Action onClick)
    {
        var button = ui.Panel(name, rect).AddComponent<Button>();
        button.Clicked += onClick;
        return button;
    }

    [Fact]
    public void Click_on_button_over_collider_reaches_only_the_button()
    {
        using var ui = new UiScene();
        new GameObject("Camera").AddComponent<Camera>();
        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(0, 0, 5);
        box.AddComponent<BoxCollider>();
        var touches = box.AddComponent<TouchCounter>();
        int clicks = 0;
        AddButton(ui, "B", Rect.Centered(640, 360, 100, 50), () => clicks++);

        ui.Click(new Vector2(640, 360));
        Assert.Equal((1, 0), (clicks, touches.Touches));

        // Beside the button the same ray does reach the box.
        ui.Click(new Vector2(640, 400));
        Assert.Equal((1, 1), (clicks, touches.Touches));
    }

    [Fact]
    public void Non_interactable_button_does_nothing()
    {
        using var ui = new UiScene();
        int clicks = 0;
        var button = AddButton(ui, "B", Rect.Centered(640, 360, 100, 50), () => clicks++);
        button.Interactable = false;

        ui.Click(new Vector2(640, 360));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Down_on_one_widget_and_up_on_another_clicks_neither()
    {
        using var ui = new UiScene();
        int a = 0, b = 0;
        AddButton(ui, "A", new Rect(100, 100, 100, 50), () => a++);
        AddButton(ui, "B", new Rect(400, 100, 100, 50), () => b++);

        // Tried in both directions, so neither the button pressed nor the one released on may
        // claim the click.
        ui.Gesture(new Vector2(150, 125), new Vector2(450, 125));
        ui.Gesture(new Vector2(450, 125), new Vector2(150, 125));

        Assert.Equal((0, 0), (a, b));
    }

    /// <summary>
    /// The drag threshold lies between the two distances: 4 units still count as a click, while 20
    /// start a drag and cancel the click.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, 0)]
    [InlineData(20f, 0, 1)]
    public void Drag_on_scroll_view_past_threshold_does_not_click_button_inside(float distance, int expectedClicks, int expectedDrags)
    {
        using var ui = new UiScene();
        var view = ui.Panel("View", new Rect(100, 100, 400, 200));
        var content = ui.Panel("Content", new Rect(0, 0, 1200, 200), view);
        var scroll = view.AddComponent<ScrollRect>(s => s.Content = content.GetComponent<Widget>());
        int clicks = 0, drags = 0;
        scroll.BeginDrag += () => drags++;
        // `AddButton` puts the button on the canvas, and the new parent makes its rect count from
        // the content's corner at (100, 100). It then covers 150..250 by 150..200, with the press
        // at its centre. After 20 units the pointer, at x 180, is still over it, so a lost click
        // is due to the drag and not to leaving the button.
        AddButton(ui, "B", new Rect(50, 50, 100, 50), () => clicks++).Transform.SetParent(content.Transform);

        ui.Drag(new Vector2(200, 175), new Vector2(-distance, 0), frames: 1);

        Assert.Equal((expectedClicks, expectedDrags), (clicks, drags));
    }
}
