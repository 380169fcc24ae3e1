/*
 * Counts how often the postponed backend choice runs while a menu is driven by presses, pointer
 * moves, Tab keys and a typed room code. The constructor registers a callback that only raises
 * _choices and hands out the task of _choice, so the backend stays pending until Choose sets an
 * in-memory one and completes that task. Settings and scene state are static, which is why they
 * are reset before and after each test.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.menu;
using LastShell.Game.online;
using LastShell.Game.Tests.menu;
using LastShell.Realtime;
using LastShell.Realtime.Memory;
using LastShell.Simulation;

namespace LastShell.Game.Tests.online;

/// <summary>
/// The window leaves the backend's choice (and the embedded server it may start) until online play is wanted:
/// the menu and play against the computer never choose it, each way into online play does, once.
/// </summary>
public sealed class BackendWhenWantedTests : IDisposable
{
    private readonly MemoryDatabase _database = new();
    private readonly ScriptedRandom _random = new(3);
    /// <summary>
    /// Stays incomplete until Choose runs, so a test can look at the game while the backend is
    /// still starting.
    /// </summary>
    private TaskCompletionSource _choice = new();
    private int _choices;
    private GameHost? _host;

    public BackendWhenWantedTests()
    {
        // Reset comes before the registration, which is itself kept in the static OnlineSettings.
        HeadlessStatics.Reset();
        OnlineSettings.ChooseWhenWanted(() =>
        {
            _choices++;
            return _choice.Task;
        });
    }

    public void Dispose()
    {
        _host?.Dispose();
        HeadlessStatics.Reset();
    }

    private GameHost Menu()
    {
        _host = MenuHost.Start(MenuHost.Profile(), _random);
        _host.RunFor(2);
        return _host;
    }

    private void Choose()
    {
        // The backend is set before the task completes, because code awaiting the choice may
        // resume inside SetResult and read it there.
        OnlineSettings.Backend = BackendSettings.InMemory(_database);
        _choice.SetResult();
    }

    [Fact]
    public void The_menu_and_a_match_against_the_computer_leave_the_backend_unchosen_and_the_managers_waiting()
    {
        var host = Menu();
        Assert.True(DatabaseManager.StartingUp);

        _random.Then(99);
        host.Press("B_VsComputer");
        host.RunFor(2);

        Assert.True(Info.LoadBotScene);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal(0, _choices);
        // Not ready, yet no offline message either: a choice that nobody has asked for is not a
        // failure.
        Assert.False(DatabaseManager.IsReady);
        Assert.False(host.Logged(DatabaseManager.Offline));
    }

    [Theory]
    [InlineData("B_OnlineMatch")]
    [InlineData("B_PrivateRoom")]
    public void A_way_into_online_play_chooses_the_backend_at_once_and_only_once(string button)
    {
        var host = Menu();

        _random.Then(99);
        host.Press(button);
        Assert.Equal(1, _choices);

        // Both calls ask for the backend again while the first choice is still pending, so a
        // pending choice has to be shared as well as a finished one.
        OnlineSettings.Want();
        DatabaseManager.WaitForBackendLoad(() => { });
        Assert.Equal(1, _choices);
    }

    [Theory]
    [InlineData("B_VsComputer", 0)]
    [InlineData("B_Settings", 0)]
    [InlineData("B_OnlineMatch", 1)]
    [InlineData("B_PrivateRoom", 1)]
    public void The_pointer_resting_on_a_way_into_online_play_chooses_the_backend_before_the_click(string button, int choices)
    {
        var host = Menu();

        // The pointer only moves and nothing is pressed, so a choice counted here comes from
        // hovering alone.
        host.World.Ui.PointerMove(host.Named(button).GetComponent<Widget>()!.CanvasRect.Center);
        host.RunFor(1);

        Assert.Equal(choices, _choices);
    }

    [Fact]
    public void The_focus_ring_chooses_the_backend_once_it_reaches_online_match_and_not_before()
    {
        var host = Menu();
        var ring = host.Find<FocusRing>()!;
        var online = host.Named("B_OnlineMatch");
        var passed = new List<string>();

        // The count is checked before each Tab, which covers the earlier stops of the ring. The
        // limit of 30 ends the loop if the ring never gets to the button.
        for (int i = 0; i < 30 && ring.Target != online; i++)
        {
            Assert.Equal(0, _choices);
            host.PressKey(Key.Tab);
            host.Step();
            if (ring.Target is { } target) passed.Add(target.Name);
        }
        host.Step();

        Assert.Equal(online, ring.Target);
        Assert.Equal(1, _choices);
        // B_PrivateRoom chooses the backend too, so had the ring passed it, the count of 1 would
        // prove nothing about B_OnlineMatch.
        Assert.DoesNotContain("B_PrivateRoom", passed);
    }

    [Fact]
    public void A_code_played_while_the_backend_still_starts_waits_for_it_and_joins()
    {
        var host = Menu();
        host.Press("B_PrivateRoom");
        // Another client writes the room straight into the database, so it is already there when
        // the delayed join looks for it.
        RealtimeClient.Create(_database, action => action()).Child("Rooms/-someroom").SetValueAsync(RoomRecord.Create("someone", "Bea-1", "someone-user"));
        var panel = host.Find<CreateCustomGame>()!;
        panel.In_Code.Text = "-someroom";

        host.Click(panel.B_Play2);
        host.RunFor(1);
        // The click is held, not refused: the button is locked and no error shows.
        Assert.False(panel.B_Play2.Interactable);
        Assert.Equal("", panel.T_ErrText.Value);

        // Nothing is clicked again from here on: completing the choice alone must carry the
        // earlier click through to the Game scene.
        Choose();
        _random.Then(99);
        host.RunFor(0.5);
        Assert.Equal("Joining...", panel.T_ErrText.Value);
        Assert.Equal("-someroom", Info.GameCode);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_choice_set_outright_drops_the_one_left_for_later()
    {
        OnlineSettings.Choosing = Task.CompletedTask;

        OnlineSettings.Want();

        Assert.Equal(0, _choices);
        Assert.True(OnlineSettings.Choosing.IsCompleted);
    }
}
