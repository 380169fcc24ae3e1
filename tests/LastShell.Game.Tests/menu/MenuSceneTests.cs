/*
 * Covers the menu scene as a whole: what it resets at start, which objects outlive a scene change,
 * and how its tabs open and close. The tests press buttons by name through MenuHost and read the
 * outcome from the components, the preferences store or the static Info, AudioManager and
 * LocalAdNetwork. MenuHost.Start has already run one frame when it returns, so start-up effects
 * can be checked right away. Tabs need time to close, so those checks run the host for a fraction
 * of a second first.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.menu;
using LastShell.Game.scenes;
using LastShell.Game.ui;

namespace LastShell.Game.Tests.menu;

public class MenuSceneTests
{
    [Fact]
    public void A_menu_start_clears_the_match_choice_plays_the_menu_music_and_applies_the_volume()
    {
        // Set before the start, so that the checks below show the menu clearing them and not
        // merely finding them clear.
        Info.LoadBotScene = Info.JoinGameFromCode = true;
        Info.GameCode = "room";
        var store = new MemoryPreferencesStore();

        using var host = MenuHost.Start(store);

        Assert.False(Info.LoadBotScene || Info.JoinGameFromCode || Info.CreateGameFromCode);
        Assert.Equal("", Info.GameCode);
        Assert.Equal(60, host.World.TargetFrameRate);
        Assert.True(AudioManager.IsPlaying("menu"));
        // The store began empty, so this 1 was written during the start.
        Assert.Equal(1f, store.GetFloat("volume"));
        Assert.All(AudioManager.Instance!.sounds, s => Assert.Equal(1f, s.source!.Volume));
    }

    [Fact]
    public void Back_from_a_match_the_keep_alive_object_is_the_first_one()
    {
        // A draw of 99 shows no ad, so the press below leads straight into the game scene.
        using var host = MenuHost.Start(MenuHost.Profile(), new ScriptedRandom().Then(99));
        host.RunFor(0.2);
        var audio = AudioManager.Instance;
        var ads = LocalAdNetwork.Instance;

        host.Press("B_VsComputer");
        Assert.True(host.InGame());
        Assert.True(AudioManager.IsPlaying("menu"));
        host.LoadScene(MenuScene.Name);
        host.RunFor(0.2);

        Assert.Same(audio, AudioManager.Instance);
        Assert.Same(ads, LocalAdNetwork.Instance);
        // The menu scene has now been built twice, yet one live keep-alive object may remain.
        // Destroyed objects are left out of the count.
        Assert.Single(host.World.Objects, o => !o.IsDestroyed && o.GetComponent<Singleton>() is not null);
        Assert.Single(host.Logs, m => m.Text == "Loaded ads");
        Assert.False(Info.LoadBotScene);
    }

    [Fact]
    public void Each_host_gets_its_own_keep_alive_object()
    {
        AudioManager first;
        // The first host is disposed before the second starts. The kept reference then shows
        // whether the static Instance was replaced or carried over from the closed host.
        using (var host = MenuHost.Start()) first = AudioManager.Instance!;

        using var second = MenuHost.Start();

        Assert.NotSame(first, AudioManager.Instance);
        Assert.Same(second.World, AudioManager.Instance!.World);
    }

    [Fact]
    public void Support_opens_the_mail_link()
    {
        using var host = MenuHost.Start(MenuHost.Profile());

        host.Press("B_Support");

        Assert.Equal(["mailto:support@lastshell.example?subject=Write%20your%20concern"], host.Devices.Links.Opened);
    }

    [Fact]
    public void Esc_closes_the_top_tab_then_the_one_below()
    {
        using var host = MenuHost.Start(MenuHost.Profile());
        var menu = host.Menu();
        host.Press("B_Profile");
        host.Press("B_ChangeName");
        host.RunFor(0.5);
        var profile = host.Named("Tab_Profile");

        host.PressKey(Key.Escape);
        // This press follows after a single frame, when the upper tab may still be closing. It
        // must go to the profile tab below and not be spent on the upper one again.
        host.PressKey(Key.Escape);
        host.RunFor(0.35);

        Assert.False(menu.Tab_ChangeUSername.ActiveSelf);
        Assert.False(profile.ActiveSelf);
    }

    [Fact]
    public void Esc_does_not_close_the_welcome_of_a_first_start()
    {
        using var host = MenuHost.Start();
        host.RunFor(0.5);

        host.PressKey(Key.Escape);
        // Gives a close wrongly begun by Esc the time to finish; checked at once, the tab might
        // still be active.
        host.RunFor(0.5);

        Assert.True(host.Menu().Tab_NoProfileData.ActiveSelf);
    }

    [Fact]
    public void The_last_tutorial_page_finishes_the_tutorial()
    {
        var store = MenuHost.Profile();
        using var host = MenuHost.Start(store);
        var menu = host.Menu();
        Assert.True(menu.G_ExclTutorial.ActiveSelf);
        host.Press("B_HowToPlay");
        var tutorial = host.Find<Tutorial>()!;
        Assert.True(tutorial.Pages.PageCount >= 4);

        // Counting from 1 makes one press fewer than there are pages: with 4 pages, three presses
        // lead from the first to the last.
        for (int page = 1; page < tutorial.Pages.PageCount; page++)
        {
            Assert.Equal("Next", tutorial.T_Next.Value);
            host.Press("B_Next");
            host.Step();
        }
        Assert.Equal("Got it", tutorial.T_Next.Value);
        // Reaching the last page isn't enough; the tutorial counts as finished only once "Got it"
        // is pressed.
        Assert.Equal(0, store.GetInt("tutorial"));
        host.Press("B_Next");
        host.RunFor(0.35);

        Assert.Equal(1, store.GetInt("tutorial"));
        Assert.False(menu.G_ExclTutorial.ActiveSelf);
        Assert.False(tutorial.GameObject.ActiveSelf);
        // The scene is built anew, so the mark can stay hidden only because of the stored key.
        host.LoadScene(MenuScene.Name);
        host.Step();
        Assert.False(host.Menu().G_ExclTutorial.ActiveSelf);
    }

    [Fact]
    public void Leaving_the_tutorial_early_does_not_finish_it_and_it_reopens_on_the_first_page()
    {
        var store = MenuHost.Profile();
        using var host = MenuHost.Start(store);
        host.Press("B_HowToPlay");
        var tutorial = host.Find<Tutorial>()!;
        host.Press("B_Next");
        // Two pages in, so a tutorial that kept its place would fail the check for page index 0.
        host.Press("B_Next");

        host.PressKey(Key.Escape);
        host.RunFor(0.35);
        host.Press("B_HowToPlay");

        Assert.Equal(0, store.GetInt("tutorial"));
        Assert.Equal(0, tutorial.Pages.PageIndex);
        Assert.False(tutorial.B_Back.Interactable);
    }

    [Fact]
    public void The_private_room_panel_shows_its_widgets()
    {
        using var host = MenuHost.Start(MenuHost.Profile());

        host.Press("B_PrivateRoom");

        var tab = host.Named("Tab_PrivateRoom");
        Assert.True(tab.ActiveSelf);
        Assert.Equal("", tab.Child("T_ErrText").GetComponent<Text>()!.Value);
        Assert.All(new[] { "B_Generate", "B_Play2" }, b => Assert.True(tab.Child(b).GetComponent<Button>()!.Interactable));
        // Child finds inactive objects too and throws if there is none, so these three must exist
        // and be hidden.
        Assert.All(new[] { "T_Code", "B_Play1", "B_Copy" }, o => Assert.False(tab.Child(o).ActiveSelf));
        Assert.NotNull(tab.Child("In_Code").GetComponent<InputField>());
    }

    [Fact]
    public void The_six_rank_badges_differ_in_shape_and_colour()
    {
        var styles = MenuRankBadges.Styles;

        Assert.Equal(6, styles.Count);
        // Six distinct values among six styles mean that no two share one. Shape, colour and name
        // are checked separately, so badges that differ in colour alone would fail.
        Assert.Equal(6, styles.Select(s => s.Shape).Distinct().Count());
        Assert.Equal(6, styles.Select(s => s.Color).Distinct().Count());
        Assert.Equal(6, styles.Select(s => s.Name).Distinct().Count());
    }
}
