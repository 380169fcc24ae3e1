/*
 * Loads the demo scene in a simulated host and checks that its parts are there and work together.
 * The constructor resets the statics, loads the scene and steps one frame, so objects exist before
 * a test looks them up by name or type.
 */
using LastShell.Engine.Hosting;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.scenes;
using LastShell.Game.ui;
using LastShell.Simulation;

namespace LastShell.Game.Tests.ui;

public class DemoSceneTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Scenes = DemoScene.Register });

    public DemoSceneTests()
    {
        HeadlessStatics.Reset();
        _host.LoadScene(DemoScene.Name);
        _host.Step();
    }

    private Button FindButton(string name) => _host.World.FindObject(name)!.GetComponent<Button>()!;

    [Fact]
    public void Shows_title_lit_table_and_spinning_shell()
    {
        // Sorting by kind makes the comparison independent of the order in which the scene creates
        // its lights.
        var lights = _host.World.FindObjectsOfType<Light>().Select(l => l.Kind).Order();
        var spinner = _host.World.FindObject("Spinner")!;
        var before = spinner.Transform.Rotation;

        _host.RunFor(0.5);

        Assert.Equal("LastShell", _host.World.FindObject("T_Title")!.GetComponent<Text>()!.Value);
        Assert.Equal(new[] { LightKind.Point, LightKind.Ambient }, lights);
        Assert.NotNull(_host.Find<Camera>());
        Assert.NotEqual(before, spinner.Transform.Rotation);
    }

    [Fact]
    public void Arrow_turns_the_paged_view_and_log_button_toggles_the_overlay()
    {
        var overlay = _host.Find<debug>()!;
        var pager = _host.Find<ScrollViewTest>()!;

        _host.Click(FindButton("B_Next"));
        // Two seconds let the view finish gliding to the next page. Pages count from 0, so index 1
        // times a gap of 0.5 gives position 0.5, while the log calls the same page 2.
        _host.RunFor(2);
        Assert.Equal((1, 0.5f), (pager.PageIndex, pager.gap));
        Assert.Equal(0.5f, pager.MyView!.HorizontalNormalizedPosition, 3);

        var logButton = FindButton("B_Log");
        _host.Click(logButton);
        Assert.True(overlay.MyLog!.ActiveSelf);
        Assert.Equal("Hide log", logButton.GetComponentInChildren<Text>()!.Value);
        Assert.Contains("demo page 2", overlay.T_Log!.Value);

        _host.Click(logButton);
        Assert.False(overlay.MyLog.ActiveSelf);
    }

    public void Dispose() => _host.Dispose();
}
