/*
 * Drives the menu's private room panel: making and copying a code, refusing a typed one, and
 * joining by one. The constructor starts the menu on an in-memory database, opens the panel and
 * lets a second client put one closed room, "-closedroom", in the tree for the lookups to find.
 * The panel passes its choice to the game scene through the static Info, so statics are reset both
 * before and after each test.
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

public sealed class PrivateRoomTests : IDisposable
{
    private readonly MemoryDatabase _database = new();
    private readonly ScriptedRandom _random = new(3);
    private readonly GameHost _host;

    /// <summary>
    /// The order counts: statics are reset first, then the backend is set, and only then does the
    /// menu start, so that its start-up finds a backend to connect to.
    /// </summary>
    public PrivateRoomTests()
    {
        HeadlessStatics.Reset();
        OnlineSettings.Backend = BackendSettings.InMemory(_database);
        _host = MenuHost.Start(MenuHost.Profile(), _random);
        _host.Step();
        _host.Press("B_PrivateRoom");
        var peer = RealtimeClient.Create(_database, action => action());
        peer.Child("Rooms/-closedroom").SetValueAsync(RoomRecord.Create("someone", "Bea-1", "someone-user"));
        peer.Child("Rooms/-closedroom/status").SetValueAsync(RoomRecord.Closed);
    }

    /// <summary>
    /// Looked up anew on each use, because loading the menu again builds another panel. Once the
    /// game scene has loaded there is none to find, so a test that reads the panel after that must
    /// keep a reference.
    /// </summary>
    private CreateCustomGame Panel => _host.Find<CreateCustomGame>()!;

    public void Dispose()
    {
        _host.Dispose();
        HeadlessStatics.Reset();
    }

    [Fact]
    public void A_made_code_is_shown_copied_before_play_and_played_as_a_room_to_create()
    {
        _host.Click(Panel.B_Generate);

        Assert.False(Panel.B_Generate.GameObject.ActiveSelf);
        Assert.True(Panel.T_Code.GameObject.ActiveSelf && Panel.B_Play1.GameObject.ActiveSelf && Panel.B_Copy.GameObject.ActiveSelf);
        string code = Panel.T_Code.Value;
        // Twenty characters from the set a push key uses, so the code can serve directly as the
        // room's key.
        Assert.Matches("^[-0-9A-Za-z_]{20}$", code);

        _host.Click(Panel.B_Copy);
        Assert.Equal(code, _host.Devices.Clipboard.Text);

        _random.Then(99);
        _host.Click(Panel.B_Play1);
        _host.Step();

        Assert.True(Info.CreateGameFromCode);
        Assert.Equal(code, Info.GameCode);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Blank input counts as empty. The characters / . # $ [ ] cannot stand in a database key. "
    /// -closedroom " shows that the spaces around a code are not trimmed away, as the room without
    /// them exists; "-missing" is well formed but names no room.
    /// </summary>
    [Theory]
    [InlineData("", "Empty code.")]
    [InlineData("   ", "Empty code.")]
    [InlineData("a/b", "Invalid code.")]
    [InlineData("a.b", "Invalid code.")]
    [InlineData("a#b", "Invalid code.")]
    [InlineData("a$b", "Invalid code.")]
    [InlineData("a[b", "Invalid code.")]
    [InlineData("a]b", "Invalid code.")]
    [InlineData(" -closedroom ", "Invalid code.")]
    [InlineData("-missing", "Invalid code.")]
    public void A_typed_code_that_names_no_room_is_refused(string typed, string message)
    {
        Panel.In_Code.Text = typed;

        _host.Click(Panel.B_Play2);
        _host.Step();

        Assert.Equal(message, Panel.T_ErrText.Value);
        // The button has to be usable again after a refusal, or the player could not try another
        // code.
        Assert.True(Panel.B_Play2.Interactable);
        Assert.False(Info.JoinGameFromCode);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_code_of_an_existing_room_joins_it_even_when_it_is_closed_and_the_button_waits_for_the_lookup()
    {
        // Kept in a local because the step below leaves the menu, and the panel is still read
        // afterwards.
        var panel = Panel;
        panel.In_Code.Text = "-closedroom";

        _host.Click(panel.B_Play2);
        // No frame has run since the click, so the lookup is still open; the disabled button keeps
        // a second click from starting another.
        Assert.False(panel.B_Play2.Interactable);
        _random.Then(99);
        _host.Step();

        Assert.Equal("Joining...", panel.T_ErrText.Value);
        Assert.True(Info.JoinGameFromCode);
        Assert.Equal("-closedroom", Info.GameCode);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Without_the_backend_a_lookup_says_an_error_has_occurred()
    {
        // Cleared before the menu is loaded again, so that the new scene starts without a backend.
        OnlineSettings.Backend = null;
        _host.LoadScene("Menu");
        _host.Step();
        _host.Press("B_PrivateRoom");
        Panel.In_Code.Text = "-closedroom";

        // No step follows: with nothing to ask, the message must appear within the click itself.
        _host.Click(Panel.B_Play2);

        Assert.Equal("An error has occurred.", Panel.T_ErrText.Value);
    }
}
