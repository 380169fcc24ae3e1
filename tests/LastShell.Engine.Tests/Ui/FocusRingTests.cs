/*
 * Drives a focus ring frame by frame with key and pointer input, counting calls to its Engaged
 * callback. Input is queued first and takes effect in the next host step, so each check follows a
 * step.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Ui;

namespace LastShell.Engine.Tests.Ui;

public class FocusRingTests
{
    [Fact]
    public void The_ring_hides_while_not_engaged_returns_to_its_widget_and_idle_frames_do_not_ask()
    {
        using var ui = new UiScene();
        var button = ui.Panel("button", Rect.Centered(640, 360, 200, 80));
        button.AddComponent<Button>();
        var ring = new GameObject("keys").AddComponent<FocusRing>();
        bool engaged = true;
        int asked = 0;
        ring.Engaged = () =>
        {
            asked++;
            return engaged;
        };
        // Visibility is read from the world: the ring counts as shown while an object of this name
        // can be found.
        bool Shown() => ui.Host.World.FindObject("Focus ring") is not null;

        for (int i = 0; i < 5; i++) ui.Host.Step();
        Assert.Equal(0, asked);
        Assert.False(Shown());

        ui.Input.PressKey(Key.Tab);
        ui.Host.Step();
        Assert.Same(button, ring.Target);
        Assert.True(Shown());

        engaged = false;
        ui.Host.Step();
        Assert.False(Shown());
        engaged = true;
        ui.Host.Step();
        Assert.True(Shown());

        // The mouse moved: the ring lets go, and asks no more until a key is pressed.
        ui.Input.PointerMove(new Vector2(10, 10));
        ui.Host.Step();
        Assert.Null(ring.Target);
        Assert.False(Shown());
        // Taken after the step that handled the pointer move, so only calls made in the idle
        // frames would raise the count.
        int before = asked;
        for (int i = 0; i < 5; i++) ui.Host.Step();
        Assert.Equal(before, asked);
        ui.Input.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.Same(button, ring.Target);
    }
}
