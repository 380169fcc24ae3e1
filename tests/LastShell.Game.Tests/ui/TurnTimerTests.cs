/*
 * Checks the turn timer, which counts down from 60 seconds on the indicator of the side to move,
 * and what happens when it is replaced, paused, stopped or runs out. StartTurnTimer(true) uses
 * D_YourTurn and T_YTimer, false uses D_OppTurn and T_OTimer. Tests start it directly or through
 * Shoot and advance the host. The extra hundredth in many run times carries the clock just past a
 * whole second, so the label has changed before it is read.
 */
using LastShell.Engine.Core;
using LastShell.Game.Tests.match;
using LastShell.Game.match;
using LastShell.Game.online;

namespace LastShell.Game.Tests.ui;

public class TurnTimerTests
{
    [Fact]
    public void Turn_timer_counts_sixty_seconds_down_on_the_indicator_of_the_side_to_move()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;

        ui.StartTurnTimer(true);
        Assert.True(ui.D_YourTurn.ActiveSelf);
        Assert.False(ui.D_OppTurn.ActiveSelf);
        Assert.Equal("60s", ui.T_YTimer.Value);
        match.Host.RunFor(1.01);
        Assert.Equal("59s", ui.T_YTimer.Value);
        // 59.01 s have passed in all, so the last second is showing and the match must still be
        // open.
        match.Host.RunFor(58);
        Assert.Equal("1s", ui.T_YTimer.Value);
        Assert.False(match.Manager.FinishedGame);
    }

    [Fact]
    public void A_new_turn_timer_replaces_the_running_one_and_starts_again_from_sixty()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.StartTurnTimer(true);
        match.Host.RunFor(10.01);

        ui.StartTurnTimer(false);
        match.Host.RunFor(5.01);

        Assert.False(ui.D_YourTurn.ActiveSelf);
        Assert.True(ui.D_OppTurn.ActiveSelf);
        Assert.Equal("55s", ui.T_OTimer.Value);
        // The first label stays where it was after ten seconds. Had the old countdown gone on
        // beside the new one, it would read about 45s.
        Assert.Equal("50s", ui.T_YTimer.Value);
    }

    [Fact]
    public void Running_out_of_time_on_his_own_turn_loses_the_match_and_sends_quit_after_the_end()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        match.Refs.GameUI.StartTurnTimer(true);

        match.Host.RunFor(60.01);

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        // The list is compared whole, so the number of quit commands is fixed as well as their
        // text.
        Assert.Equal([Server.ID + "-quit", Server.ID + "-quit"], match.Sent.Commands);
    }

    [Fact]
    public void The_opponent_running_out_of_time_changes_nothing_here()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.StartTurnTimer(false);

        match.Host.RunFor(65);

        Assert.False(match.Manager.FinishedGame);
        Assert.True(ui.D_OppTurn.ActiveSelf);
        // Only the local side's timeout ends the match. The opponent's countdown stops without
        // writing a zero, so the label stays at 1s and the indicator stays on.
        Assert.Equal("1s", ui.T_OTimer.Value);
        Assert.Empty(match.Sent.Commands);
    }

    [Fact]
    public void A_paused_timer_keeps_its_label_and_resumes_within_a_second()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        // A value the timer would not write at its start, so any write during the pause shows up.
        ui.T_YTimer.Value = "17s";
        // The pause is set before the timer starts, and StartTurnTimer must not clear it.
        ui.SetTurnTimerPauseState(true);

        ui.StartTurnTimer(true);
        match.Host.RunFor(5);
        Assert.Equal("17s", ui.T_YTimer.Value);
        ui.SetTurnTimerPauseState(false);
        match.Host.RunFor(1);

        // The five paused seconds cost nothing: the count begins at 60 once the pause is lifted.
        Assert.Equal("60s", ui.T_YTimer.Value);
    }

    [Fact]
    public void Stopping_hides_both_indicators_and_keeps_the_last_label()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.StartTurnTimer(true);
        match.Host.RunFor(2.01);

        ui.StopTurnTimer();
        // Longer than a whole turn, so a countdown that was only hidden would have lost the match
        // by now.
        match.Host.RunFor(70);

        Assert.False(ui.D_YourTurn.ActiveSelf || ui.D_OppTurn.ActiveSelf);
        Assert.Equal("58s", ui.T_YTimer.Value);
        Assert.False(match.Manager.FinishedGame);
    }

    [Fact]
    public void A_shot_stops_the_turn_timer_and_the_next_turn_starts_it_again_online()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(false, true, false);
        var ui = match.Refs.GameUI;
        Assert.True(ui.D_YourTurn.ActiveSelf);

        match.Manager.Shoot(false, true, false);
        // Read before any frame has run: Shoot itself must hide the indicator. The other side's
        // timer starts only when the action has ended.
        Assert.False(ui.D_YourTurn.ActiveSelf);
        match.RunUntilActionEnds();

        Assert.True(ui.D_OppTurn.ActiveSelf);
        Assert.Equal("60s", ui.T_OTimer.Value);
    }

    [Fact]
    public void The_disconnect_countdown_freezes_the_turn_timer()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.StartTurnTimer(true);
        match.Host.RunFor(3.01);

        ui.StartTimer(20);
        // Half of the 20 seconds, so the disconnect countdown is still running when the label is
        // read.
        match.Host.RunFor(10);
        Assert.Equal("57s", ui.T_YTimer.Value);
        ui.StopTimer();
        match.Host.RunFor(1);

        // 3.01 s plus one second make 4.01 s of turn time; the ten seconds of the disconnect
        // countdown are not counted.
        Assert.Equal("56s", ui.T_YTimer.Value);
        // After StopTimer the game must run at normal speed again.
        Assert.Equal(1, Time.TimeScale);
    }
}
