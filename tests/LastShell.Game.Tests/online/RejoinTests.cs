/*
 * Checks that a device which was shut down in a match can come back to it. RunningMatch keeps the
 * room, player id, seat and time of the last move in the profile; a restarted device reads the
 * room's command list and replays it while Server.CatchingUp is true. Commands already in the list
 * are not sent again, and the return is announced with "-pause" and "-unPause". If the opponent
 * has already taken the match, or the catch-up lasts longer than the opponent waits, the match is
 * over.
 */
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Realtime.Keys;

namespace LastShell.Game.Tests.online;

public class RejoinTests
{
    /// <summary>
    /// The same id that OnlineMatch.JoinPeerRoom gives its room, which the comparison with the
    /// saved entry relies on.
    /// </summary>
    private const string Room = "-room0000000000000001";

    [Fact]
    public void The_profile_keeps_the_running_match_from_its_start_and_forgets_it_at_its_end()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();

        // Records compare field by field, so the time of the last move, which varies from run to
        // run, is blanked. Seat 1 is the joiner.
        Assert.Equal(new RunningMatch(Room, Server.ID, 1, default), RunningMatch.Load()! with { LastMove = default });
        match.PeerSends(Server.OtherID + "-quit");
        match.Host.Step();

        Assert.True(match.Manager.FinishedGame);
        Assert.Null(RunningMatch.Load());
    }

    /// <summary>
    /// Each row spoils one field and leaves the rest valid: no room, no player, a seat other than 0
    /// or 1, and a time that is no number, is negative, or has twenty digits and so overflows a
    /// 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("", "p", 0, "1")]
    [InlineData("r", "", 0, "1")]
    [InlineData("r", "p", 2, "1")]
    [InlineData("r", "p", 0, "soon")]
    [InlineData("r", "p", 0, "-5")]
    [InlineData("r", "p", 0, "99999999999999999999")]
    public void A_damaged_entry_is_no_match_to_rejoin(string room, string player, int seat, string moved)
    {
        using var match = new OnlineMatch();
        match.Preferences.SetString("runningRoom", room);
        match.Preferences.SetString("runningPlayer", player);
        match.Preferences.SetInt("runningSeat", seat);
        match.Preferences.SetString("runningMoved", moved);

        Assert.Null(RunningMatch.Load());
    }

    /// <summary>
    /// The limit is tested one second to either side. The row with -10 is a clock that now reads
    /// earlier than the last move; that still counts as in time.
    /// </summary>
    [Theory]
    [InlineData(-10, true)]
    [InlineData(RunningMatch.RejoinSeconds - 1, true)]
    [InlineData(RunningMatch.RejoinSeconds + 1, false)]
    public void A_match_can_be_rejoined_only_while_the_opponent_still_waits(double secondsLater, bool inTime)
    {
        var moved = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(inTime, new RunningMatch(Room, "p", 0, moved).InTime(moved.AddSeconds(secondsLater)));
    }

    [Fact]
    public void A_device_started_again_replays_the_room_to_where_it_was_sends_nothing_twice_and_plays_on()
    {
        List<string> commands;
        string ownId;
        int lives0, lives1, roundsLeft;
        // All that is compared later is copied out inside this block, since disposing the first
        // device resets the static state and the second one plays on a fresh database.
        using (var first = new OnlineMatch())
        {
            first.JoinPeerRoom();
            first.PeerLoads("101");
            first.PeerSends(Server.OtherID + "-shoot-False");
            // The creator's shot takes the first round of 101, so the snapshot holds a state
            // changed by play and not just the opening one.
            Assert.True(first.Host.RunUntil(() => GameManager.IsMyTurn() && !GameManager.AwaitAction, 30), "the opponent's shot did not end");
            (commands, ownId) = (first.Commands(), Server.ID);
            (lives0, lives1, roundsLeft) = (first.Manager.Lives0, first.Manager.Lives1, first.Refs.Gun.Shots.Count);
        }

        using var again = RejoiningAs(ownId, commands);
        again.RunUntilStarted();
        // CatchingUp alone is not enough: the last replayed shot must also have played out before
        // lives and rounds can be compared.
        Assert.True(again.Host.RunUntil(() => !Server.CatchingUp && GameManager.IsMyTurn() && !GameManager.AwaitAction, 60), "the catch-up did not end");

        Assert.Equal((ownId, 1), (Server.ID, GameManager.PlayerTurn));
        Assert.Equal((lives0, lives1, roundsLeft), (again.Manager.Lives0, again.Manager.Lives1, again.Refs.Gun.Shots.Count));
        // The old list stands unchanged at the front, and the notice of the return is all that has
        // been added.
        Assert.Equal([.. commands, ownId + "-pause", ownId + "-unPause"], again.Commands(Room));
        Assert.Equal(1f, again.Host.World.TimeScale);

        // Its next move is new: sent once, after the notice that it is back.
        again.Manager.Shoot(false, true, false);
        again.Host.Step();
        Assert.Equal([.. commands, ownId + "-pause", ownId + "-unPause", ownId + "-shoot-False"], again.Commands(Room));
    }

    [Fact]
    public void A_touch_on_a_dealt_item_while_catching_up_leaves_it_to_the_list_so_the_catch_up_goes_through()
    {
        // The list places item type 0 on place 2 and type 1 on place 3, which is what the check of
        // places 2 and 3 expects below.
        using var again = Rejoining(OnlineMatch.PeerId + "-loadGun-101", OnlineMatch.PeerId + "-finishedGettingItems",
            OwnId + "-getItem-0-2", OwnId + "-getItem-1-3", OwnId + "-finishedGettingItems");
        again.RunUntilStarted();
        Assert.True(again.Host.RunUntil(() => ItemManager.IsFloatingItem, 10), "nothing was dealt");
        // The list never uses place 0, so an item found there could have come only from the touch.
        var elsewhere = again.Refs.ItemManager.ItemsPlace0[0];

        // The player's touch lands in the frame before the list's own placing would.
        again.Host.Touch(elsewhere.GameObject);
        Assert.True(again.Host.RunUntil(() => !Server.CatchingUp, 10), "the catch-up stalled");

        Assert.Null(elsewhere.Item);
        Assert.Equal([0, 1], new[] { 2, 3 }.Select(i => again.Refs.ItemManager.ItemsPlace0[i].ItemType));
        Assert.Equal([OwnId + "-getItem-0-2", OwnId + "-getItem-1-3", OwnId + "-finishedGettingItems", OwnId + "-pause", OwnId + "-unPause"],
            again.Commands(Room).Where(c => c.StartsWith(OwnId, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Fixed in advance, so that the room's list can be written with this id before the device has
    /// started.
    /// </summary>
    private const string OwnId = "OWNownOWNownOWNown01";

    /// <summary>A device started again in the room the profile keeps, as the joiner, with this list in the room.</summary>
    private static OnlineMatch Rejoining(params string[] commands) => RejoiningAs(OwnId, commands);

    /// <summary>
    /// Builds the whole room and the saved entry before Start, because the device looks for both as
    /// it starts. The profile belongs to the new OnlineMatch, so it must exist before Save. Push
    /// keys sort in the order they are made, which keeps the commands in the order given.
    /// </summary>
    private static OnlineMatch RejoiningAs(string ownId, IEnumerable<string> commands)
    {
        var again = new OnlineMatch(() => Info.Rejoin = true);
        again.PeerCreatesRoom(Room);
        again.Write($"Rooms/{Room}/Players/{ownId}", "Ann-1200");
        again.Write($"Rooms/{Room}/status", RoomRecord.Closed);
        foreach (string command in commands)
            again.Write($"Rooms/{Room}/Commands/{PushKeyGenerator.Shared.Next()}", command);
        RunningMatch.Save(Room, ownId, 1);
        again.Start();
        return again;
    }

    [Fact]
    public void A_match_the_opponent_has_taken_while_this_device_was_gone_is_over_and_is_not_played_on()
    {
        using var again = Rejoining(OnlineMatch.PeerId + "-loadGun-101", OnlineMatch.PeerId + "-finishedGettingItems",
            OnlineMatch.PeerId + "-opponentGone");

        Assert.True(again.Host.RunUntil(() => again.Loading == Server.MatchOverText, 5));
        // Time in which a match wrongly resumed would show itself; the loading screen must stay up
        // and nothing may be dealt.
        again.Host.RunFor(2);

        Assert.True(again.Refs.Server.LoadingScreen.ActiveSelf);
        Assert.False(GameManager.Initialized);
        // Not even "-pause" or "-quit" is sent, as the match was already decided in the list.
        Assert.DoesNotContain(again.Commands(Room), c => c.StartsWith(OwnId, StringComparison.Ordinal));
        Assert.Null(RunningMatch.Load());
    }

    [Fact]
    public void A_catch_up_that_outlasts_the_opponents_wait_is_a_loss_and_says_so_in_the_room()
    {
        using var again = Rejoining(OnlineMatch.PeerId + "-loadGun-101", OnlineMatch.PeerId + "-finishedGettingItems",
            OwnId + "-getItem-0-0", OwnId + "-finishedGettingItems");
        again.RunUntilStarted();
        Assert.True(Server.CatchingUp);
        // A machine so busy that the match stands still while the opponent's wait runs out.
        again.Host.World.TimeScale = 0;

        // Scaled time stands still, so the limit can be reached only if the wait is counted in
        // unscaled time.
        again.Host.RunFor(Server.AwaySeconds + 0.5);

        Assert.False(Server.CatchingUp);
        Assert.True(again.Manager.Tab_Lose.ActiveSelf);
        // The quit follows the pause directly, with no "-unPause" between: the device never
        // reports itself back.
        Assert.Equal([OwnId + "-pause", OwnId + "-quit"], again.Commands(Room).TakeLast(2));
    }
}
