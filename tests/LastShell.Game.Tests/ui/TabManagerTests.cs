/*
 * Checks how Tab_Manager opens and closes a tab: the panel scales between zero and one, the
 * backdrop fades, a sound plays, and a close ends by deactivating the tab. The constructor loads a
 * scene through BuildScene, which leaves the manager and the tab in fields; the tests act on those
 * two and let time pass with RunFor. The animations follow real time, so they must also finish at
 * time scale zero.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.Tests.match;
using LastShell.Game.ui;
using LastShell.Simulation;

namespace LastShell.Game.Tests.ui;

public sealed class TabManagerTests : IDisposable
{
    private static readonly Color Shade = new(0, 0, 0, 120f / 255f);
    private static readonly Color SceneColour = new(0.2f, 0.4f, 0.6f, 1f);
    private readonly GameHost _host;
    private readonly RecordingAudio _audio;
    /// <summary>
    /// Filled by BuildScene while the constructor loads the scene, so both are set before a test
    /// body runs.
    /// </summary>
    private Tab_Manager _tabs = null!;
    private GameObject _tab = null!;

    public TabManagerTests()
    {
        // Comes before anything is built, because static state outlives a test; Time.TimeScale,
        // for one, is left changed by tests here.
        HeadlessStatics.Reset();
        // The host needs the audio in its options, so the audio is made first and looks the host
        // up only when it asks for the time. It must not ask before the next line has assigned the
        // field.
        _audio = new RecordingAudio(() => _host!.World.RealTime);
        _host = new GameHost(new HostOptions { Audio = _audio, Scenes = w => w.RegisterScene("Tabs", BuildScene) });
        _host.LoadScene("Tabs");
    }

    private void BuildScene()
    {
        new GameObject("audio").AddComponent<AudioManager>(a => a.sounds = SoundLibrary.CreateTable());
        var hud = new GameObject("hud");
        hud.AddComponent<Canvas>();
        _tabs = hud.AddComponent<Tab_Manager>();
        _tab = new GameObject("tab", hud);
        _tab.AddComponent<Widget>(w => w.Rect = new Rect(0, 0, 1280, 720));
        _tab.AddComponent<Image>(i => i.Color = SceneColour);
        // Has to be the tab's first child, since PanelScale reads child 0.
        new GameObject("panel", _tab).AddComponent<Widget>(w => w.Rect = new Rect(390, 200, 500, 320));
        _tab.SetActive(false);
    }

    private Image Backdrop => _tab.GetComponent<Image>()!;
    private Vector3 PanelScale => _tab.Transform.GetChild(0).LocalScale;

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Opening_grows_the_panel_and_shades_the_backdrop_in_a_third_of_a_second_of_real_time(float timeScale)
    {
        Time.TimeScale = timeScale;

        _tabs.OpenTab(_tab);
        Assert.True(_tab.ActiveSelf);
        Assert.Equal(Vector3.Zero, PanelScale);
        _host.RunFor(0.15);
        Assert.InRange(PanelScale.X, 0.05f, 0.95f);
        // The shade has no red, so halfway through the fade red must lie between 0 and the scene's
        // 0.2. A fade that started from clear or black would show 0.
        Assert.True(Backdrop.Color.R > 0 && Backdrop.Color.R < SceneColour.R, "the first fade starts from the scene's colour");
        // Brings the total to 0.32 s, just past the end of the animation, so the end values can be
        // compared exactly.
        _host.RunFor(0.17);

        Assert.Equal(Vector3.One, PanelScale);
        Assert.Equal(Shade, Backdrop.Color);
        Assert.Equal(["open"], _audio.Played);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Closing_clears_the_backdrop_shrinks_the_panel_and_deactivates_the_tab_after_a_third_of_a_second(float timeScale)
    {
        _tabs.OpenTab(_tab);
        // Lets the opening finish, so that the close starts from a full-size panel and a shaded
        // backdrop.
        _host.RunFor(0.5);
        Time.TimeScale = timeScale;

        _tabs.CloseTab(_tab);
        // The tab must still be active at 0.28 s and be gone at 0.32 s; deactivating it earlier
        // would cut the animation short.
        _host.RunFor(0.28);
        Assert.True(_tab.ActiveSelf);
        _host.RunFor(0.04);

        Assert.False(_tab.ActiveSelf);
        Assert.Equal(Color.Clear, Backdrop.Color);
        Assert.Equal(Vector3.Zero, PanelScale);
        Assert.Equal(["open", "close"], _audio.Played);
    }

    [Fact]
    public void Reopening_during_a_close_is_undone_by_the_pending_deactivation()
    {
        _tabs.OpenTab(_tab);
        _host.RunFor(0.5);
        _tabs.CloseTab(_tab);
        _host.RunFor(0.1);

        _tabs.OpenTab(_tab);
        Assert.True(_tab.ActiveSelf);
        // This is 0.32 s after the close but only 0.22 s after the reopening. OpenTab does not
        // cancel the deactivation that CloseTab scheduled, so the tab disappears in the middle of
        // its opening.
        _host.RunFor(0.22);

        Assert.False(_tab.ActiveSelf);
    }

    [Fact]
    public void Opening_an_open_tab_snaps_the_panel_back_and_keeps_the_shade()
    {
        _tabs.OpenTab(_tab);
        _host.RunFor(0.5);

        _tabs.OpenTab(_tab);
        Assert.Equal(Vector3.Zero, PanelScale);
        _host.RunFor(0.15);
        // Halfway through, the backdrop is already at its final colour because the fade starts
        // from the current one, while the panel grows from zero again.
        Assert.Equal(Shade, Backdrop.Color);
        _host.RunFor(0.17);

        Assert.Equal(Vector3.One, PanelScale);
        Assert.Equal(["open", "open"], _audio.Played);
    }

    [Fact]
    public void Closing_an_inactive_tab_plays_the_sound_and_leaves_it_inactive()
    {
        _tabs.CloseTab(_tab);
        _host.RunFor(0.4);

        Assert.False(_tab.ActiveSelf);
        // The sound does not depend on the tab's state.
        Assert.Equal(["close"], _audio.Played);
    }
}
