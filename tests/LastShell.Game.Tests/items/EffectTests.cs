/*
 * Checks what each item does once used, and how long it holds the game up. A test lays known items
 * and rounds, uses an item by two touches or through the opponent's entry points, then steps the
 * host to just before and just after the expected moment. Game state such as lives can change at
 * once while the display follows later, so the two are checked apart. AwaitAction marks the time
 * in which the player is held, and RunUntilActionEnds measures it.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.items;

public class EffectTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Selects and uses the item on the local place, as two touches do.</summary>
    private static void UseMine(MatchHost match, int place)
    {
        match.Host.Touch(match.Mine(place).GameObject);
        match.Host.Touch(match.Mine(place).GameObject);
    }

    /// <summary>
    /// From 7 the medkit adds a life; from 8 the cap keeps the count at 8, but the sound and the
    /// timing are the same.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void A_medkit_gives_one_life_up_to_eight_at_once_shows_it_three_seconds_later_and_holds_the_player_four(int lives)
    {
        using var match = ItemTable.Online();
        match.Manager.Lives0 = lives;
        // The count and the life display are separate values. Both start at the same number here,
        // so the later change of the display can be told from the immediate change of the count.
        match.Manager.Health0.SetHealth(lives);
        match.SetMyRow(ItemTypes.Medkit);

        UseMine(match, 0);
        Assert.Equal(8, match.Manager.Lives0);
        Assert.True(GameManager.AwaitAction);
        match.Host.RunFor(3 - 2 * Frame);
        Assert.Equal(lives, match.Manager.Health0.Health);
        match.Host.RunFor(3 * Frame);
        Assert.Equal(8, match.Manager.Health0.Health);
        Assert.Contains("gainHeart", match.Audio.Played);

        double rest = match.RunUntilActionEnds();
        // The run so far has taken 3 s and one frame, so one second less a frame should remain of
        // the four. Two frames of slack are allowed.
        Assert.True(Math.Abs(rest - (1 - Frame)) <= 2 * Frame, $"held {3 + rest:0.000} s");
    }

    [Fact]
    public void A_hand_saw_is_refused_while_the_barrel_is_off_and_nothing_is_sent()
    {
        using var match = ItemTable.Online();
        match.Gun.Barrel.SetActive(false);
        match.SetMyRow(ItemTypes.HandSaw);

        UseMine(match, 0);

        Assert.Equal(ItemTypes.HandSaw, match.Mine(0).ItemType);
        Assert.Null(ItemPlace.SelectedItem);
        Assert.False(GameManager.AwaitAction);
        Assert.Empty(match.Sent.Commands);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_magnifying_glass_shows_the_chambered_round_in_its_look_for_two_and_a_half_seconds(bool live)
    {
        using var match = ItemTable.Online();
        // The second round is the opposite of the chambered one, so showing the wrong round of the
        // magazine would fail the checks on material and band.
        match.SetMagazine(live, !live);
        match.SetMyRow(ItemTypes.MagnifyingGlass);
        var chamber = match.Gun.ChamberRound;

        UseMine(match, 0);

        Assert.True(chamber.ActiveSelf);
        Assert.Same(live ? match.Gun.live : match.Gun.empty, chamber.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(live, chamber.GetComponent<RoundMark>()!.Band.ActiveSelf);
        match.Host.RunFor(2.5 - 2 * Frame);
        Assert.True(chamber.ActiveSelf && GameManager.AwaitAction);
        match.Host.RunFor(2 * Frame);
        // The round must disappear and the player be released together: either one still on fails
        // the check.
        Assert.False(chamber.ActiveSelf || GameManager.AwaitAction);
    }

    [Fact]
    public void The_opponents_magnifying_glass_shows_only_its_animation_and_pauses_the_turn_timer_for_two_and_a_half_seconds()
    {
        using var match = ItemTable.Online();
        var ui = match.Refs.GameUI;
        var opponent = match.Refs.Opponent;
        match.SetTheirRow(ItemTypes.MagnifyingGlass);
        ui.StartTurnTimer(false);
        match.Host.RunFor(0.5);

        match.Items().UseItemFromServer(0);
        match.Host.RunFor(2.4);

        Assert.True(match.Host.Logged("Should start magn anim"));
        Assert.True(opponent.Animator.GetBool("lookAtRound") && opponent.MagnGlass.ActiveSelf);
        Assert.False(match.Gun.ChamberRound.ActiveSelf || GameManager.AwaitAction);
        // After 2.9 s of running the timer still reads 60, because it has counted just the 0.5 s
        // before the item was used.
        Assert.Equal("60s", ui.T_OTimer.Value);
        match.Host.RunFor(1.2);
        // Of the 4.1 s run in all, 2.5 s were paused. That leaves 1.6 s counted, so the timer has
        // dropped once, to 59.
        Assert.Equal("59s", ui.T_OTimer.Value);
        Assert.False(opponent.Animator.GetBool("lookAtRound") || opponent.MagnGlass.ActiveSelf);
    }

    // Online only the side to move reloads; a bot match has no other device, so it reloads on the bot's turn too.
    [Theory]
    [InlineData(MatchKind.Test, true, true)]
    [InlineData(MatchKind.Test, false, false)]
    [InlineData(MatchKind.Bot, false, true)]
    public void An_energy_drink_on_the_last_round_stops_the_turn_timer_and_the_side_to_move_reloads(MatchKind kind, bool mine, bool reloads)
    {
        using var match = new MatchHost(kind);
        match.OpenWithEmptyRows(true, false, true);
        // The opening is played with three rounds, then the magazine is cut to one, so that the
        // drink removes the last round and forces a reload.
        match.SetMagazine(true);
        if (mine) match.SetMyRow(ItemTypes.EnergyDrink);
        else match.SetTheirRow(ItemTypes.EnergyDrink);
        if (!mine) GameManager.Turn = 1;
        match.Refs.GameUI.StartTurnTimer(mine);
        match.Random.Then(MatchHost.LoadDraws(false, true, true));

        // The opponent's item is used by a direct call, since touches on that row have no effect.
        if (mine) UseMine(match, 0);
        else match.Theirs(0).UseItem(false, true);
        double took = match.RunUntilActionEnds();

        Assert.True(Math.Abs(took - (mine ? 4.5 : 5)) <= 2 * Frame, $"took {took:0.000} s");
        Assert.False(match.Refs.GameUI.D_YourTurn.ActiveSelf || match.Refs.GameUI.D_OppTurn.ActiveSelf);
        // The queued draws load a blank and two live rounds, written as 011. Where this side must
        // not reload, the magazine stays empty.
        Assert.Equal(reloads ? "011" : "", string.Concat(match.Gun.Shots.Select(s => s ? '1' : '0')));
        Assert.Equal(reloads, match.Gun.Rounds[0].ActiveSelf);
        // A reload is followed by a new dealing, which clears the finished flag within 3.2 s.
        // Without a reload the flag must stay set for that whole time.
        Assert.Equal(reloads, match.Host.RunUntil(() => ItemManager.FinishedPlacingItems is false, 3.2));
    }

    [Fact]
    public void Handcuffs_used_twice_still_make_the_opponent_skip_one_turn_only()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.OpenWithEmptyRows(true, false, true);
        // Blank rounds leave lives alone, so the two shots below show nothing but how the turn
        // moves.
        match.SetMagazine(false, false, false);
        match.SetMyRow(ItemTypes.Handcuffs, ItemTypes.Handcuffs);
        var opponent = match.Refs.Opponent;

        UseMine(match, 0);
        UseMine(match, 1);
        match.Host.RunFor(2);
        Assert.True(Opponent.IsCuffed && opponent.Cuffs.ActiveSelf && opponent.Animator.GetBool("cuffed"));

        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        Assert.True(GameManager.IsMyTurn());
        Assert.False(Opponent.IsCuffed || opponent.Cuffs.ActiveSelf || opponent.Animator.GetBool("cuffed"));

        // The first shot spent the skip and the turn came back. This one must pass the turn on,
        // which shows that the second pair of handcuffs did not add another skip.
        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        Assert.False(GameManager.IsMyTurn());
    }
}
