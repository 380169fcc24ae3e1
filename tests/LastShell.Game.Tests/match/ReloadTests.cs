/*
 * Checks what follows a shot: the reload of an empty magazine, and the computer opponent's turn.
 * The tests script the random draws, fire through the manager, run until the action ends and then
 * read the magazine, lives and turn. Draws must be queued before the host runs the step that
 * consumes them.
 */
using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

public class ReloadTests
{
    // The last round is a blank at the other side of the shooter, so the turn passes.
    [Theory]
    [InlineData(MatchKind.Bot, true, true)]
    [InlineData(MatchKind.Bot, false, true)]
    [InlineData(MatchKind.Test, true, false)]
    [InlineData(MatchKind.Test, false, true)]
    public void An_empty_magazine_is_reloaded_in_a_bot_match_and_online_only_by_the_side_to_move(MatchKind kind, bool localFires, bool reloads)
    {
        using var match = new MatchHost(kind);
        match.Open(true, false, true);
        match.SetMagazine(false);
        if (!localFires) GameManager.Turn = 1;
        // Queues 4, then 100, 1, 1, 100 for blank, live, live, blank, then four coins of 1; a
        // reload turns this into "0110".
        match.Random.Then(MatchHost.LoadDraws(false, true, true, false));

        // Fired at the other side, the blank passes the turn, so online the local side reloads
        // only when the opponent fired.
        match.Manager.Shoot(option: !localFires, shooter: localFires, cameFromServer: false);
        match.RunUntilActionEnds();

        Assert.Equal(reloads ? 4 : 0, match.Gun.Shots.Count);
        Assert.Equal(reloads, match.Gun.Rounds[0].ActiveSelf);
        Assert.True(match.Host.Logged("SHOTS LEFT: 0"));
        if (!reloads) return;
        Assert.Equal("0110", match.Gun.ShotsToString());
        match.Host.RunFor(3.1);
        Assert.All(match.Gun.Rounds, r => Assert.False(r.ActiveSelf));
        Assert.True(match.Host.RunUntil(() => ItemManager.FinishedPlacingItems, 3), "the dealing did not finish");
    }

    [Fact]
    public void The_computer_opponent_takes_its_turn_and_fires_by_the_live_rounds_left()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(false, true, false);

        // The blank leaves one live round of two, just enough for the opponent to fire at the
        // player, whose lives drop from 8 to 7.
        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        Assert.True(match.Host.Logged("BOT TURN"));
        match.Random.Then(50);
        match.Host.RunFor(2.05);

        Assert.True(GameManager.AwaitAction);
        match.RunUntilActionEnds();
        Assert.Equal(7, match.Manager.Lives0);
        Assert.True(GameManager.IsMyTurn());
    }

    [Fact]
    public void The_computer_opponent_shows_an_emote_on_about_half_of_its_turns()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(false, false, true);
        var bubble = match.Refs.Emote;

        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        // The 49 makes the emote appear and the 3 picks its index.
        match.Random.Then(49, 3);
        match.Host.RunFor(0.1);

        Assert.True(bubble.EmoteHolder.ActiveSelf);
        Assert.True(bubble.Emotes[3].ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { true, true, false, false }, true)]
    [InlineData(new[] { true, false, false }, false)]
    [InlineData(new[] { true, true, true, false, false }, true)]
    [InlineData(new bool[0], false)]
    public void Bot_fires_at_the_player_when_at_least_half_the_rounds_left_are_live(bool[] magazine, bool atPlayer)
    {
        using var match = new MatchHost(MatchKind.Bot);
        // No opening is needed, as the decision follows the rounds put here: 2 of 4 is enough, 1
        // of 3 is not, and an empty magazine gives false.
        match.SetMagazine(magazine);

        Assert.Equal(atPlayer, match.Refs.Bot.GetShootState());
    }
}
