/*
 * Drives the match screen without a display and checks what the opponent card, the end-of-match
 * trophy labels and the emote bubbles show. A test builds its own MatchHost, calls a UI method or
 * clicks a button, lets simulated time pass with RunFor, then reads widget state and the commands
 * recorded in Sent. The kind of match matters: an emote is sent in a matchmaking match but stays
 * local against the bot.
 */
using LastShell.Game.Tests.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.ui;

public class OpponentAndEmoteTests
{
    /// <summary>
    /// The sign is left out of the grouping, so -1500 becomes "-1 500". Text that is not a number
    /// is shown unchanged and gets rank 0, as a negative count does. The rank goes by thresholds
    /// rather than by digits: 9999 still has rank 3 while 15000 has rank 5.
    /// </summary>
    [Theory]
    [InlineData("15000", "15 000", 5)]
    [InlineData("0", "0", 0)]
    [InlineData("999", "999", 0)]
    [InlineData("1000", "1 000", 1)]
    [InlineData("2500", "2 500", 2)]
    [InlineData("9999", "9 999", 3)]
    [InlineData("1234567", "1 234 567", 5)]
    [InlineData("-1500", "-1 500", 0)]
    [InlineData("12x", "12x", 0)]
    public void Opponent_card_groups_the_trophy_digits_by_three_and_shows_the_rank(string trofies, string shown, int rank)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;

        ui.DisplayOppGraphic("Rival", trofies);

        Assert.Equal("Rival", ui.T_OppName.Value);
        Assert.Equal(shown, ui.T_OppTrofies.Value);
        // Compares the whole row of six, so a second rank left active fails just as a wrong one
        // does.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i == rank), ui.OppRank.Ranks.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void A_bot_match_shows_the_bot_with_its_fifteen_thousand_trophies()
    {
        using var match = new MatchHost(MatchKind.Bot);
        var ui = match.Refs.GameUI;

        // Nothing calls DisplayOppGraphic here; building the host for a bot match has to fill the
        // card by itself.
        Assert.Equal(("Bot", "15 000"), (ui.T_OppName.Value, ui.T_OppTrofies.Value));
        Assert.True(ui.OppRank.Ranks[5].ActiveSelf);
    }

    /// <summary>
    /// Zero counts as a gain, so it is written "+0" in the won label. The label not used must be
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0, "+0", "")]
    [InlineData(52, "+52", "")]
    [InlineData(-45, "", "-45")]
    public void End_of_match_trophy_change_is_written_with_its_sign(int change, string won, string lost)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;

        ui.ManageEndOfGameTrofies(change);

        Assert.Equal((won, lost), (ui.T_WonTrofies.Value, ui.T_LostTrofies.Value));
    }

    [Fact]
    public void An_emote_shows_its_picture_in_the_bubble_for_two_seconds()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var bubble = match.Refs.Emote;

        bubble.ShowEmote(2);
        Assert.True(bubble.EmoteHolder.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, bubble.Emotes.Count).Select(i => i == 2), bubble.Emotes.Select(e => e.ActiveSelf));
        // The two runs bracket the limit: at 1.98 s the bubble is still up, at 2.02 s it must be
        // gone.
        match.Host.RunFor(1.98);
        Assert.True(bubble.EmoteHolder.ActiveSelf);
        match.Host.RunFor(0.04);

        Assert.False(bubble.EmoteHolder.ActiveSelf);
        Assert.False(bubble.Emotes[2].ActiveSelf);
    }

    [Fact]
    public void A_second_emote_replaces_the_picture_and_the_first_one_still_hides_the_bubble_on_time()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var bubble = match.Refs.Emote;
        bubble.ShowEmote(0);
        match.Host.RunFor(1);

        bubble.ShowEmote(1);
        Assert.False(bubble.Emotes[0].ActiveSelf);
        Assert.True(bubble.Emotes[1].ActiveSelf);
        // This is 2.02 s after the first emote but only 1.02 s after the second. The first emote's
        // timer hides the shared holder, while the second picture stays active inside it until its
        // own two seconds are over.
        match.Host.RunFor(1.02);
        Assert.False(bubble.EmoteHolder.ActiveSelf);
        Assert.True(bubble.Emotes[1].ActiveSelf);
        match.Host.RunFor(1);

        Assert.False(bubble.Emotes[1].ActiveSelf);
    }

    [Fact]
    public void An_emote_number_outside_the_set_is_dropped_with_a_warning()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);

        match.Refs.Emote.ShowEmote(99);

        // The bad index must be caught before the holder is activated, or an empty bubble would
        // appear.
        Assert.False(match.Refs.Emote.EmoteHolder.ActiveSelf);
        Assert.True(match.Host.Logged("no emote 99"));
    }

    [Fact]
    public void Sending_an_emote_shows_it_sends_it_and_locks_the_button_for_three_seconds_of_game_time()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        match.Host.Click(ui.B_Emote);
        Assert.True(ui.D_EmoteTab.ActiveSelf);

        ui.SendEmote(3);

        Assert.False(ui.D_EmoteTab.ActiveSelf);
        Assert.True(ui.E_MyEmote.Emotes[3].ActiveSelf);
        // The command is built from the server ID and the emote's index, and it must be the only
        // one sent.
        Assert.Equal([Server.ID + "-emote-3"], match.Sent.Commands);
        Assert.False(ui.B_Emote.Interactable);
        // A click on the locked button must do nothing, so the tab that SendEmote closed stays
        // closed.
        match.Host.Click(ui.B_Emote);
        Assert.False(ui.D_EmoteTab.ActiveSelf);
        // 2.9 s and then 3.05 s in total bracket the three-second lock.
        match.Host.RunFor(2.9);
        Assert.False(ui.B_Emote.Interactable);
        match.Host.RunFor(0.15);
        Assert.True(ui.B_Emote.Interactable);
    }

    [Fact]
    public void The_emote_button_stays_locked_while_the_match_is_frozen()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.SendEmote(0);
        // The lock counts game time, which stands still at time scale zero, so even five seconds
        // of frames do not release the button.
        LastShell.Engine.Core.Time.TimeScale = 0;

        match.Host.RunFor(5);

        Assert.False(ui.B_Emote.Interactable);
    }

    [Fact]
    public void In_a_bot_match_an_emote_is_shown_but_not_sent()
    {
        using var match = new MatchHost(MatchKind.Bot);

        match.Refs.GameUI.SendEmote(1);

        Assert.True(match.Refs.GameUI.E_MyEmote.EmoteHolder.ActiveSelf);
        Assert.Empty(match.Sent.Commands);
    }
}
