/*
 * Plays online matches against a scripted opponent and checks how its commands act on the game
 * here. JoinPeerRoom brings the match into the opponent's room, PeerLoads and PeerSends write that
 * side's commands to the database, and the host is stepped until they have been applied; the tests
 * then read lives, turn, gun, items and result. The ids, the room and the disconnect counters are
 * statics of Server, so command texts can be built only after joining.
 */
using LastShell.Engine.Core;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.online;

public class CommandTests
{
    /// <summary>
    /// Read afresh at each use, because the opponent's id is known only once the room is joined;
    /// before that the value may be null.
    /// </summary>
    private static string Opp => Server.OtherID!;

    [Fact]
    public void The_opponents_commands_play_the_match_here_and_own_commands_coming_back_are_not_applied_again()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        // Two live rounds, then a blank, fired from the left: the two shots below each cost a life
        // and the last one does not.
        match.PeerLoads("110");
        Assert.Equal("110", match.Refs.Gun.ShotsToString());
        Assert.True(match.Refs.GameUI.D_OppTurn.ActiveSelf);

        // "False": the opponent aimed at the other side, which here is the local player.
        match.PeerSends(Opp + "-shoot-False");
        Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager) && GameManager.IsMyTurn(), 10));
        // Lives0 is the local side: it drops from 8 to 7 and the turn comes here.
        Assert.Equal((7, 8), (match.Manager.Lives0, match.Manager.Lives1));

        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        // The own shot takes effect at once and also returns through the database. Applied twice,
        // it would change the turn again or spend the last round, so the turn is noted now and
        // compared after the wait.
        int turnAfterShot = GameManager.Turn;
        Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager), 10));
        Assert.Equal((7, 7), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.Equal(turnAfterShot, GameManager.Turn);
        Assert.False(GameManager.IsMyTurn());

        // "True": the opponent aimed at itself; a blank keeps its turn.
        match.PeerSends(Opp + "-shoot-True");
        Assert.True(match.Host.RunUntil(() => match.Refs.Gun.Shots.Count == 0 && !GameManager.AwaitAction, 10));
        Assert.Equal((7, 7), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.False(GameManager.IsMyTurn());

        var sent = match.Commands();
        // The local side's two item placements are only counted; the list below leaves them out
        // and fixes the order of the rest.
        Assert.Equal(2, sent.Count(c => c.StartsWith(Server.ID + "-getItem-", StringComparison.Ordinal)));
        Assert.Equal(
            [Opp + "-loadGun-110", Opp + "-finishedGettingItems", Server.ID + "-finishedGettingItems", Opp + "-shoot-False",
             Server.ID + "-shoot-False", Opp + "-shoot-True"],
            sent.Where(c => !c.Contains("-getItem-", StringComparison.Ordinal)));
    }

    [Fact]
    public void Commands_that_come_while_a_shot_still_plays_here_wait_for_its_end_in_their_order()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerLoads("000");

        // Three blanks at itself keep the opponent's turn; its next load follows at once, as a quick device sends them.
        match.PeerSends(Opp + "-shoot-True");
        match.PeerSends(Opp + "-shoot-True");
        match.PeerSends(Opp + "-shoot-True");
        match.PeerSends(Opp + "-loadGun-111");
        match.PeerSends(Opp + "-emote-2");
        // One step starts the first shot only. The emote was sent last and has to wait as well,
        // though it does not touch the gun.
        match.Host.Step();
        Assert.True(GameManager.AwaitAction);
        Assert.False(match.Refs.Emote.Emotes[2].ActiveSelf);

        // Loading before the three blanks were spent would disturb shots still to be played, so
        // the new magazine may show only after them.
        Assert.True(match.Host.RunUntil(() => match.Refs.Gun.ShotsToString() == "111", 30));

        Assert.Equal(3, match.Refs.Gun.Shots.Count);
        Assert.True(match.Refs.Emote.Emotes[2].ActiveSelf);
        Assert.Equal((8, 8), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.False(GameManager.IsMyTurn());
    }

    [Fact]
    public void The_opponents_item_placements_and_uses_play_on_its_row_and_places_outside_it_are_refused()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerLoads("110");
        // Here ItemPlace1 is the opponent's row. Its places run from 0 to Count - 1, so Count is
        // the first index outside it.
        var row = match.Refs.ItemManager.ItemPlace1;

        match.PeerSends(Opp + $"-getItem-{ItemTypes.Handcuffs}-{row.Count - 1}");
        match.PeerSends(Opp + $"-getItem-0-{row.Count}");
        match.PeerSends(Opp + $"-useItem-{row.Count}");
        match.Host.Step();
        Assert.Equal(ItemTypes.Handcuffs, row[^1].ItemType);
        Assert.Equal(1, row.Count(p => p.Item is not null));
        Assert.True(match.Host.Logged($"command skipped, no such item place: {Opp}-getItem-0-{row.Count}"));

        match.PeerSends(Opp + $"-useItem-{row.Count - 1}");
        match.Host.Step();

        Assert.Null(row[^1].Item);
        // The opponent used the handcuffs, so they bind the local player, and the place they lay
        // on is empty again.
        Assert.True(Player.IsCuffed);
    }

    [Fact]
    public void Commands_from_anyone_but_the_opponent_and_malformed_ones_are_skipped_with_a_warning()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        // Taken after joining, so that warnings logged earlier do not count.
        int warnings = match.Host.Logs.Count(l => l.Kind == Engine.Logging.LogKind.Warning);

        match.PeerSends("STRANGER000000000001-quit");
        match.PeerSends(Opp + "-quit-now");
        match.PeerSends(Opp + "-shoot-Maybe");
        match.PeerSends(Opp + "-loadGun-1x1");
        match.PeerSends(Opp + "-emote-9");
        match.PeerSends(Opp + "-teleport");
        // A number where a command text belongs is the seventh bad entry, and each of the seven
        // must give exactly one warning.
        match.Write($"Rooms/{Server.RoomID}/Commands/-a-number", 42L);
        match.Host.RunFor(0.5);

        Assert.Equal(warnings + 7, match.Host.Logs.Count(l => l.Kind == Engine.Logging.LogKind.Warning));
        Assert.True(match.Host.Logged("command skipped, not from the opponent: STRANGER000000000001-quit"));
        // Neither the stranger's quit nor the one with an extra argument may end the match.
        Assert.False(match.Manager.FinishedGame);
        Assert.Empty(match.Refs.Gun.Shots);
    }

    [Fact]
    public void The_opponents_quit_wins_the_match_once_and_its_emotes_show_in_its_bubble()
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();

        match.PeerSends(Opp + "-emote-1");
        match.Host.Step();
        Assert.True(match.Refs.Emote.Emotes[1].ActiveSelf);

        match.PeerSends(Opp + "-quit");
        // The second quit finds the match already won, and must not add another win or reward.
        match.PeerSends(Opp + "-quit");
        match.Host.RunFor(0.5);

        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(1, match.Preferences.GetInt("wins"));
        Assert.Equal(0, match.Preferences.GetInt("losses"));
        // The reward varies between 45 and 54. Two rewards would give at least 1290, well above
        // the upper bound of 1254.
        Assert.InRange(match.Preferences.GetInt("trofies"), 1200 + 45, 1200 + 54);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(5)]
    public void An_opponents_pause_opens_the_countdown_up_to_its_fifth_and_the_sixth_wins(int pausedBefore)
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        // Set by hand so that one pause reaches the case: from 0 and 4 the count goes to 1 and 5
        // and the countdown opens, while from 5 it stays at 5 and the match is won.
        Server.TimesOtherPlayerDisconnected = pausedBefore;

        match.PeerSends(Opp + "-pause");
        match.Host.Step();

        bool sixth = pausedBefore == 5;
        Assert.Equal(!sixth, match.Refs.GameUI.Tab_Timer.ActiveSelf);
        Assert.Equal(sixth, match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(sixth ? 5 : pausedBefore + 1, Server.TimesOtherPlayerDisconnected);
        // Time stands still in both cases, during the countdown and after the win.
        Assert.Equal(0, Time.TimeScale);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(21, true)]
    public void An_opponent_back_within_twenty_seconds_goes_on_and_one_back_later_has_lost(double backAfter, bool won)
    {
        using var match = new OnlineMatch();
        match.JoinPeerRoom();
        match.PeerSends(Opp + "-pause");
        match.Host.Step();

        // The pause has set the time scale to 0, yet 21 seconds here run the countdown out, so it
        // must count time that the scale does not slow.
        match.Host.RunFor(backAfter);
        match.PeerSends(Opp + "-unPause");
        match.Host.RunFor(1);

        Assert.Equal(won, match.Manager.Tab_Win.ActiveSelf);
        // A return in time starts the clock again; after a win it stays stopped, and the late
        // unPause does not change that.
        Assert.Equal(won ? 0 : 1, Time.TimeScale);
        Assert.False(match.Refs.GameUI.Tab_Timer.ActiveSelf);
    }

    [Fact]
    public void Disconnect_counters_start_at_zero_in_every_match()
    {
        // The counters are static and outlive a match, so they are given leftover values that must
        // be gone once the new match has started.
        Server.TimesOtherPlayerDisconnected = 3;
        Server.TimesYouDisconnected = 4;
        using var match = new OnlineMatch();

        match.Start();

        Assert.Equal((0, 0), (Server.TimesOtherPlayerDisconnected, Server.TimesYouDisconnected));
    }
}
