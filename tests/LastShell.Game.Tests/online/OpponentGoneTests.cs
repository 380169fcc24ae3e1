/*
 * Checks when a silent or absent opponent counts as gone, and what both sides then write and show.
 * Each test runs one device against a scripted peer and lets time pass to just before and just
 * after a limit held in Server. The side that gives up on the other wins with a special note and
 * sends "-opponentGone"; a device that receives that command loses and answers with "-quit". After
 * JoinPeerRoom the peer is the creator and has the first turn.
 */
using LastShell.Engine.Ui;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.online;

public class OpponentGoneTests
{
    /// <summary>
    /// The length of a turn timer as these tests reckon it. It is a copy, so it has to follow the
    /// game's own turn length.
    /// </summary>
    private const float TurnSeconds = 60;

    /// <summary>
    /// Inactive children are searched too, so the note is found whether or not the tab is showing;
    /// Single fails unless exactly one text is named "Note".
    /// </summary>
    private static Text WinNote(OnlineMatch match) =>
        match.Manager.Tab_Win.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Note");

    [Fact]
    public void An_opponent_that_never_makes_its_first_move_has_left_after_two_minutes()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();

        // Stops one second short of the limit; the next 1.1 seconds end 0.1 past it.
        match.Host.RunFor(Server.SilenceSeconds - 1);
        Assert.False(match.Manager.FinishedGame);
        match.Host.RunFor(1.1);

        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(Server.OpponentLeftNote, WinNote(match).Value);
        Assert.Equal(1, match.Preferences.GetInt("wins"));
    }

    [Fact]
    public void After_the_opponents_turn_timer_runs_out_it_has_thirty_seconds_to_be_heard_from()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerLoads("101");
        // The peer has the turn, so its whole timer runs first and the extra wait is added to it.
        // This stops 1 second short of the sum, and the 2.5 seconds below end 1.5 past it.
        match.Host.RunFor(TurnSeconds + Server.AfterTurnTimeoutSeconds - 1);
        Assert.False(match.Manager.FinishedGame);

        match.Host.RunFor(2.5);

        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(Server.OpponentLeftNote, WinNote(match).Value);
    }

    [Fact]
    public void A_word_from_the_opponent_after_its_timer_ran_out_puts_the_limit_off_and_its_quit_still_wins_plainly()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerLoads("101");
        // Five seconds before the limit an emote arrives. Ten more seconds go 5 past the old limit
        // without ending the match, so any command, not just a move, restarts the wait.
        match.Host.RunFor(TurnSeconds + Server.AfterTurnTimeoutSeconds - 5);

        match.PeerSends(Server.OtherID + "-emote-0");
        match.Host.RunFor(10);
        Assert.False(match.Manager.FinishedGame);
        match.PeerSends(Server.OtherID + "-quit");
        match.Host.Step();

        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.NotEqual(Server.OpponentLeftNote, WinNote(match).Value);
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("away")]
    [InlineData("away too often")]
    public void A_side_that_takes_the_match_from_a_gone_opponent_says_so_in_the_room_before_it_ends(string how)
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        if (how == "silent") match.Host.RunFor(Server.SilenceSeconds + 1);
        else if (how == "away")
        {
            match.PeerSends(Server.OtherID + "-pause");
            match.Host.RunFor(Server.AwaySeconds + 1);
        }
        else
        {
            // The <= is meant: it makes MostReturns + 1 absences, one more than is allowed. The
            // step after each command lets the device handle it before the next arrives.
            for (int i = 0; i <= Server.MostReturns; i++)
            {
                match.PeerSends(Server.OtherID + "-pause");
                match.Host.Step();
                match.PeerSends(Server.OtherID + "-unPause");
                match.Host.Step();
            }
        }

        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(Server.OpponentLeftNote, WinNote(match).Value);
        // The peer's commands share the list, so only this device's own are searched; the notice
        // must be the last thing it said.
        Assert.Equal(Server.ID + "-opponentGone", match.Commands().Last(c => c.StartsWith(Server.ID, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_device_that_hears_it_was_given_up_on_loses_and_its_quit_agrees()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerLoads("101");

        match.PeerSends(Server.OtherID + "-opponentGone");
        match.Host.Step();

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        Assert.Equal(Server.ID + "-quit", match.Commands().Last());
        Assert.Equal(1, match.Preferences.GetInt("losses"));
    }

    [Fact]
    public void On_the_local_players_own_turn_the_opponents_silence_does_not_count()
    {
        // This device starts with no open room to join, so it becomes the creator, loads the gun
        // and gets the first turn, unlike in the tests above.
        using var match = new OnlineMatch();
        match.Start();
        Assert.True(match.Host.RunUntil(() => match.Loading == "Room created, waiting for player...", 1));
        match.PeerJoins();
        // The first command in the list is the creator's own load; the peer may only report its
        // dealing finished after that.
        Assert.True(match.Host.RunUntil(() => match.Commands().Count == 1, 10), "the creator did not load");
        match.PlaceDealtItems();
        match.PeerSends(Server.OtherID + "-finishedGettingItems");
        Assert.True(match.Host.RunUntil(() => match.Refs.GameUI.D_YourTurn.ActiveSelf, 5));

        // One second less than the turn timer, so the turn cannot have passed to the peer by
        // itself.
        match.Host.RunFor(59);

        Assert.False(match.Manager.FinishedGame);
        Assert.True(GameManager.IsMyTurn());
    }
}
