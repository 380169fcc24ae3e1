/*
 * Drives one device through finding, making and leaving a room, with a test-held database on the
 * other side and the second player acted by direct writes. A test seeds rooms, calls Start, then
 * advances simulated time until a loading text, a log line or a stored value marks the moment it
 * wants to disturb. It then checks both ends: what the device holds in Server and GameManager, and
 * what is stored under Rooms/. That device state is static, so a test needing two matches disposes
 * the first before it builds the second.
 */
using LastShell.Engine.Core;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class RoomTests
{
    [Fact]
    public void In_an_empty_database_the_device_creates_a_room_at_once_and_waits_in_it()
    {
        using var match = new OnlineMatch(username: "Ann-Marie");
        match.Start();
        Assert.Equal("Loading...", match.Loading);

        // The log line marks only the decision to create, so one more step is run before the
        // stored room is read.
        Assert.True(match.Host.RunUntil(() => match.Host.Logged("No data, creating"), 0.2));
        match.Host.Step();

        var room = match.Read("Rooms/" + Server.RoomID);
        Assert.Equal("open", room.Child("status").Value);
        // A player is stored as name, dash, trophies. The dash inside the name is escaped, so
        // Ann-Marie with 1200 becomes Ann%2DMarie-1200 and the one plain dash left is the
        // separator.
        Assert.Equal("Ann%2DMarie-1200", room.Child($"Players/{Server.ID}").Value);
        Assert.Equal(1L, room.Child("Commands/initialized").Value);
        Assert.Equal(0, GameManager.PlayerTurn);
        match.Host.Step();
        Assert.Equal("Room created, waiting for player...", match.Loading);

        // After about seven seconds alone only the text changes: the loading screen stays up and
        // no opponent is set.
        match.Host.RunFor(7.1);
        Assert.Equal("No players might be online, try a private room with friends or play against the AI...", match.Loading);
        Assert.Null(Server.OtherID);
        Assert.True(match.Refs.Server.LoadingScreen.ActiveSelf);
    }

    [Fact]
    public void With_only_closed_rooms_the_device_says_so_and_creates_a_room_two_seconds_later()
    {
        using var match = new OnlineMatch();
        match.PeerCreatesRoom("-old");
        match.Write("Rooms/-old/status", "closed");
        match.Start();

        match.Host.RunFor(0.1);
        Assert.Equal("No room found, creating...", match.Loading);
        Assert.True(match.Host.Logged("Room Not found, creating"));
        // 0.1 + 1.8 = 1.9 seconds have passed here and no room may exist yet; the next 0.3 brings
        // it to 2.2, so the two checks bracket the two-second delay.
        match.Host.RunFor(1.8);
        Assert.Null(Server.RoomID);

        match.Host.RunFor(0.3);
        Assert.NotNull(Server.RoomID);
        Assert.Equal("open", match.Read($"Rooms/{Server.RoomID}/status").Value);
    }

    [Fact]
    public void The_device_joins_the_oldest_open_room_that_has_one_player_and_the_match_starts_on_the_marker()
    {
        using var match = new OnlineMatch();
        // Four rooms in key order, each testing one rule: -a is passed over for its status, -b for
        // its second player, and -d only because -c, equally free, comes before it.
        match.PeerCreatesRoom("-a-closed");
        match.Write("Rooms/-a-closed/status", "closed");
        match.PeerCreatesRoom("-b-taken", "TAKENcreator00000001");
        match.Write("Rooms/-b-taken/Players/TAKENjoiner000000001", "Cid-5");
        match.PeerCreatesRoom("-c-open");
        match.PeerCreatesRoom("-d-newer", "NEWERcreator00000001");
        match.Start();

        Assert.True(match.Host.RunUntil(() => match.Loading == "Starting game...", 1));

        Assert.Equal("-c-open", Server.RoomID);
        Assert.Equal(OnlineMatch.PeerId, Server.OtherID);
        // The joiner plays as 1 and the creator as 0, so this also shows which role the device
        // took.
        Assert.Equal(1, GameManager.PlayerTurn);
        Assert.False(match.Refs.GameUI.B_Cancel.ActiveSelf);
        // Closing the room on joining keeps later searches out of it, while the newer room must be
        // left untouched and open.
        Assert.Equal("closed", match.Read("Rooms/-c-open/status").Value);
        Assert.Equal("Ann-1200", match.Read($"Rooms/-c-open/Players/{Server.ID}").Value);
        Assert.Equal(("Bea", "2 600"), (match.Refs.GameUI.T_OppName.Value, match.Refs.GameUI.T_OppTrofies.Value));
        Assert.Equal("open", match.Read("Rooms/-d-newer/status").Value);

        // 1.9 seconds after the start text the loading screen still stands and at 2.1 it is gone,
        // which pins a pause of about two seconds.
        match.Host.RunFor(1.9);
        Assert.True(match.Refs.Server.LoadingScreen.ActiveSelf);
        match.Host.RunFor(0.2);
        Assert.False(match.Refs.Server.LoadingScreen.ActiveSelf);
    }

    [Fact]
    public void The_creator_takes_the_first_joiner_and_never_its_own_entry()
    {
        using var match = new OnlineMatch();
        match.Start();
        Assert.True(match.Host.RunUntil(() => match.Loading == "Room created, waiting for player...", 1));
        // Half a second lets the device's own entry come back through its stream; OtherID staying
        // null shows that it is not mistaken for an opponent.
        match.Host.RunFor(0.5);
        Assert.Null(Server.OtherID);

        // Both entries are written before the device runs again, so it meets two candidates
        // together and has to settle on one.
        match.PeerJoins();
        match.PeerJoins("LATEjoiner0000000001", "Cid-10");
        match.RunUntilStarted();

        Assert.Equal(OnlineMatch.PeerId, Server.OtherID);
        Assert.Equal("Bea", match.Refs.GameUI.T_OppName.Value);
        Assert.True(match.Host.Logged("a third player came to the room and is not let in"));
        Assert.True(match.Host.RunUntil(() => GameManager.Initialized, 7));
        // The creator opens the command list with its own ID, loadGun and one digit of 0 or 1 for
        // each round, three to eight of them. The doubled braces are how an interpolated string
        // writes the single ones of the pattern.
        Assert.Matches($"^{Server.ID}-loadGun-[01]{{3,8}}$", match.Commands()[0]);
    }

    // The other joiner's entry gets in between this device's look at the room and its own entry; its key sorts
    // before or after the creator's, so it is delivered before or after the creator's entry.
    [Theory]
    [InlineData("OTHERjoiner000000001")]
    [InlineData("ZZZZZjoiner000000001")]
    public void A_joiner_that_comes_third_takes_its_entry_back_says_nothing_and_looks_again(string otherJoiner)
    {
        using var match = new OnlineMatch();
        match.PeerCreatesRoom("-race");
        match.Start();
        // This text shows when the device has picked the room but has not yet written its entry,
        // so the two writes below land in that gap.
        Assert.True(match.Host.RunUntil(() => match.Loading == "Room found, joining...", 1));
        match.Write($"Rooms/-race/Players/{otherJoiner}", "Cid-10");
        match.Write("Rooms/-race/status", "closed");

        // RoomID is null while no room is held, so both conditions are needed to know that the
        // device has moved on to another room.
        Assert.True(match.Host.RunUntil(() => Server.RoomID is not null && Server.RoomID != "-race", 5));

        var raced = match.Read("Rooms/-race");
        // Only the device's own entry is gone. Both sides are sorted because one of the two joiner
        // keys comes before the creator's and the other after it.
        Assert.Equal(new[] { OnlineMatch.PeerId, otherJoiner }.Order(StringComparer.Ordinal), raced.Child("Players").Children.Select(c => c.Key!).Order(StringComparer.Ordinal));
        // The marker is still the only command: had the device sent anything, even a quit, the two
        // players left in the room would have received it.
        Assert.Equal(["initialized"], raced.Child("Commands").Children.Select(c => c.Key));
        Assert.Null(Server.OtherID);
        // Turn 0 and a usable Cancel button show that the joiner's state was undone and the device
        // now waits as a creator.
        Assert.Equal(0, GameManager.PlayerTurn);
        Assert.True(match.Refs.GameUI.B_Cancel.ActiveSelf);
    }

    [Fact]
    public void A_joiner_in_first_keeps_the_room_when_another_comes_after_it()
    {
        using var match = new OnlineMatch();
        match.PeerCreatesRoom("-race");
        match.Start();
        // The device's entry is stored before the other one is written, the reverse of the race
        // above. The late key starts with AAAAA to show that sorting early does not win the place.
        Assert.True(match.Host.RunUntil(() => match.Read($"Rooms/-race/Players/{Server.ID}").Exists, 1));
        match.Write("Rooms/-race/Players/AAAAAjoiner000000001", "Cid-10");

        match.RunUntilStarted();

        Assert.Equal(("-race", OnlineMatch.PeerId), (Server.RoomID, Server.OtherID));
        // All three entries stay, since the late one is just a write with no device behind it to
        // take it back.
        Assert.Equal(3, match.Read("Rooms/-race/Players").ChildrenCount);
    }

    [Fact]
    public void A_room_removed_as_the_device_joins_it_is_left_when_its_start_marker_never_comes()
    {
        using var match = new OnlineMatch();
        match.PeerCreatesRoom("-leaving");
        match.Start();
        // The device must already have its entry in the room before the room goes; writing null
        // then deletes the entry along with everything else there.
        Assert.True(match.Host.RunUntil(() => match.Read($"Rooms/-leaving/Players/{Server.ID}").Exists, 1));
        match.Write("Rooms/-leaving", null);

        // At 14 seconds the device still holds the room and its opponent, and within two more it
        // has moved on, so the wait for the start marker ends between those times.
        match.Host.RunFor(14);
        Assert.Equal(("-leaving", OnlineMatch.PeerId), (Server.RoomID, Server.OtherID));
        Assert.True(match.Host.RunUntil(() => Server.RoomID is not null && Server.RoomID != "-leaving", 2));

        Assert.Null(Server.OtherID);
        // Leaving must not put an entry back under the removed room, where it would bring the path
        // into being again.
        Assert.False(match.Read($"Rooms/-leaving/Players/{Server.ID}").Exists);
        Assert.True(match.Refs.Server.LoadingScreen.ActiveSelf);
    }

    [Fact]
    public void A_room_removed_between_the_read_of_its_players_and_the_listening_is_left_and_the_search_goes_on()
    {
        using var match = new OnlineMatch();
        match.PeerCreatesRoom("-gone");
        match.Start();
        // The device has asked who is in the room; the room goes before the answer is seen.
        Assert.True(match.Host.RunUntil(() => match.Loading == "Room found, joining...", 2));
        match.Write("Rooms/-gone", null);

        // The same 14 to 16 second window applies here, but the log line checked below gives the
        // missing creator's entry as the reason for leaving.
        match.Host.RunFor(14);
        Assert.Equal("-gone", Server.RoomID);
        Assert.True(match.Host.RunUntil(() => Server.RoomID is not null && Server.RoomID != "-gone", 2));
        Assert.True(match.Host.Logged("the room has gone: its creator's entry never came"));
        // A write to a child creates its parents in such a database, so the check is made on the
        // room itself and would catch any leftover below it.
        Assert.False(match.Read("Rooms/-gone").Exists);
        Assert.Null(Server.OtherID);
    }

    [Theory]
    [InlineData(false, "Players")]
    [InlineData(false, "Commands")]
    [InlineData(true, "Players")]
    [InlineData(true, "Commands")]
    public void A_room_that_is_there_is_kept_however_slow_its_stream_and_the_match_starts_when_the_stream_comes(bool creator, string stream)
    {
        using var match = new OnlineMatch();
        // Until it is disposed, this holds back delivery on streams of that name, while writes are
        // still stored and can be read.
        var slow = match.Database.HoldStreamsNamed(stream);
        if (!creator) match.PeerCreatesRoom("-slow");
        match.Start();
        if (creator)
        {
            Assert.True(match.Host.RunUntil(() => match.Loading == "Room created, waiting for player...", 2));
            match.PeerJoins();
        }
        Assert.True(match.Host.RunUntil(() => Server.RoomID is not null, 2));
        string room = Server.RoomID!;

        // Forty seconds is far beyond the 16 within which the removed rooms above are left. A
        // silent stream alone must therefore not make the device give up a room that still exists.
        match.Host.RunFor(40);
        Assert.Equal(room, Server.RoomID);
        Assert.NotEqual(Server.NoPlayersOnline, match.Loading);
        // As creator the device's own entry and the peer's must both be stored. As joiner only the
        // creator's is certain, because the device may still be waiting to write its own.
        Assert.True(match.Read($"Rooms/{room}/Players").ChildrenCount >= (creator ? 2 : 1));

        slow.Dispose();
        match.RunUntilStarted();
        Assert.Equal((room, OnlineMatch.PeerId), (Server.RoomID, Server.OtherID));
        Assert.Equal(2, match.Read($"Rooms/{room}/Players").ChildrenCount);
    }

    [Fact]
    public void Cancelling_removes_the_creators_room_but_only_a_joiners_own_entry()
    {
        // The block disposes the creator's match before the joiner's is built, as both use the
        // same static state.
        using (var creator = new OnlineMatch())
        {
            creator.Start();
            Assert.True(creator.Host.RunUntil(() => creator.Loading == "Room created, waiting for player...", 1));
            string room = Server.RoomID!;

            // The creator cancels through the real button and the joiner by a direct call, so the
            // button's wiring is covered as well.
            creator.Host.Click(creator.Refs.GameUI.B_Cancel.GetComponent<Engine.Ui.Button>()!);

            Assert.True(creator.Host.RunUntil(() => SceneManager.ActiveSceneName == "Menu", 1));
            Assert.False(creator.Read("Rooms/" + room).Exists);
        }
        using var joiner = OnlineMatch.JoiningCode("-friend");
        joiner.PeerCreatesRoom("-friend");
        joiner.Start();
        Assert.True(joiner.Host.RunUntil(() => joiner.Read($"Rooms/-friend/Players/{Server.ID}").Exists, 1));

        joiner.Refs.Server.CancelGame();
        joiner.Host.Step();

        // The creator's entry must survive, since the friend is still waiting in that room and
        // another player may join it.
        Assert.Equal([OnlineMatch.PeerId], joiner.Read("Rooms/-friend/Players").Children.Select(c => c.Key));
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_creator_giving_up_as_a_joiner_gets_in_keeps_the_room_and_plays_instead_of_stranding_the_joiner()
    {
        using var match = new OnlineMatch();
        match.Start();
        // The text comes after about seven seconds alone, hence the limit of eight.
        Assert.True(match.Host.RunUntil(() => match.Loading == Server.NoPlayersOnline, 8));
        string room = Server.RoomID!;
        // The joiner's entry is stored but has not come through this device's stream yet.
        match.PeerJoins();

        // No step is run between the peer's write and this call, so the device can learn of the
        // joiner only by asking the database before it removes the room.
        match.Refs.Server.CancelGame();
        match.RunUntilStarted();

        // Still being in the Game scene shows that the cancel gave way to the match and was not
        // merely delayed.
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.Equal((room, OnlineMatch.PeerId), (Server.RoomID, Server.OtherID));
        Assert.Equal(2, match.Read($"Rooms/{room}/Players").ChildrenCount);
    }

    [Fact]
    public void A_room_made_from_a_code_is_created_under_the_code_without_a_search()
    {
        using var match = OnlineMatch.CreatingCode("-code0000000000000001");
        // A search would have joined this open room. Its player count staying at one is the proof
        // that none was made.
        match.PeerCreatesRoom("-older-open-room");
        match.Start();

        Assert.True(match.Host.RunUntil(() => match.Loading == "Room created, waiting for player...", 1));

        Assert.Equal("-code0000000000000001", Server.RoomID);
        Assert.Equal("open", match.Read("Rooms/-code0000000000000001/status").Value);
        Assert.Equal(1, match.Read("Rooms/-older-open-room/Players").ChildrenCount);
    }

    [Fact]
    public void Joining_a_code_before_its_room_exists_writes_nothing_until_the_friend_has_made_it()
    {
        using var match = OnlineMatch.JoiningCode("-friend");
        match.Start();
        match.Host.RunFor(1);
        Assert.Equal("Joining private room...", match.Loading);
        // An entry written this early would create a room that has no creator, status or start
        // marker.
        Assert.False(match.Read("Rooms/-friend").Exists);

        match.PeerCreatesRoom("-friend");
        match.RunUntilStarted();

        Assert.Equal(OnlineMatch.PeerId, Server.OtherID);
        Assert.Equal(2, match.Read("Rooms/-friend/Players").ChildrenCount);
    }

    [Fact]
    public void A_code_whose_room_already_holds_two_players_is_not_entered()
    {
        using var match = OnlineMatch.JoiningCode("-full");
        match.PeerCreatesRoom("-full");
        match.Write("Rooms/-full/Players/SECONDplayer00000001", "Cid-10");
        match.Start();

        Assert.True(match.Host.RunUntil(() => match.Loading == "This room already has two players.", 1));
        // Five more seconds give the device time to enter late or go elsewhere; the count of two
        // and the null OtherID show that it does not enter, and Cancel remains as the way out.
        match.Host.RunFor(5);

        Assert.Equal(2, match.Read("Rooms/-full/Players").ChildrenCount);
        Assert.Null(Server.OtherID);
        Assert.True(match.Refs.GameUI.B_Cancel.ActiveSelf);
    }
}
