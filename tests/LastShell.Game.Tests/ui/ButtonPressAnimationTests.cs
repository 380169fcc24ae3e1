/*
 * Presses a button in a simulated host and checks the scale and the wait flag that its press
 * animation leaves behind. The constructor puts one button around the point that Down and Up
 * press, then stops game time, so a change of scale seen here has to run on real time. Down and Up
 * each step one frame after the pointer event, so the event has been processed before a test goes
 * on.
 */
using System.Numerics;
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.ui;

public class ButtonPressAnimationTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private readonly GameHost _host = new();
    private readonly Button _button;
    private readonly ButtonPressAnimation _press;

    public ButtonPressAnimationTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("B_Play", canvas);
        go.AddComponent<Widget>(w => w.Rect = Rect.Centered(640, 360, 200, 80));
        go.AddComponent<Image>();
        _button = go.AddComponent<Button>();
        _press = go.AddComponent<ButtonPressAnimation>();
        // Presses happen after a match too, when game time stands still.
        Time.TimeScale = 0;
    }

    private float Scale => _press.Transform.LocalScale.X;

    private void Down() { _host.World.Ui.PointerDown(Centre); _host.Step(); }
    private void Up() { _host.World.Ui.PointerUp(Centre); _host.Step(); }

    [Fact]
    public void Press_shrinks_and_release_restores_in_real_time()
    {
        Down();
        _host.RunFor(0.2);
        Assert.Equal(0.75f, Scale, 4);

        Up();
        _host.RunFor(0.2);
        Assert.Equal((1f, false), (Scale, _press.wait));
    }

    [Fact]
    public void Press_within_the_wait_after_a_release_does_not_shrink()
    {
        Down();
        Up();
        _host.RunFor(0.05);
        Down();
        _host.RunFor(0.2);
        Assert.Equal(1f, Scale, 4);

        // By now the wait from the first release has run out, but this release starts a new one,
        // so the press straight after it is ignored as well.
        Up();
        Down();
        _host.RunFor(0.2);
        Assert.Equal(1f, Scale, 4);

        _host.RunFor(0.1);
        Up();
        _host.RunFor(0.2);
        Down();
        _host.RunFor(0.2);
        Assert.Equal(0.75f, Scale, 4);
    }

    [Fact]
    public void Wait_lasts_from_the_latest_release()
    {
        Down();
        Up();
        _host.RunFor(0.1);
        Down();
        Up();
        // More than 0.2 s have passed since the first release but only 0.1 s since the second, so
        // a flag still set shows that the second release restarted the wait.
        _host.RunFor(0.1);
        Assert.True(_press.wait);

        _host.RunFor(0.1);
        Assert.False(_press.wait);
    }

    [Fact]
    public void Non_interactable_button_does_not_shrink_but_its_release_still_waits()
    {
        _button.Interactable = false;
        Down();
        _host.RunFor(0.2);
        Assert.Equal(1f, Scale, 4);

        Up();
        Assert.True(_press.wait);
        _host.RunFor(0.2);
        Assert.False(_press.wait);
    }

    [Fact]
    public void Button_hidden_by_its_own_click_shrinks_again_when_shown()
    {
        _button.Clicked += () => _button.GameObject.SetActive(false);
        // The raw pointer calls are used instead of Down and Up, so no frame runs between press
        // and release and the click hides the button at once. A wait left standing while it was
        // hidden would keep the last press at scale 1.
        _host.World.Ui.PointerDown(Centre);
        _host.World.Ui.PointerUp(Centre);
        _host.RunFor(0.5);

        _button.GameObject.SetActive(true);
        Down();
        _host.RunFor(0.2);

        Assert.Equal(0.75f, Scale, 4);
    }

    public void Dispose() => _host.Dispose();
}
