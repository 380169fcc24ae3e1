/*
 * Checks the countdown shown while an opponent is away and the blackout after a hit, both on a
 * full match host. StartTimer freezes game time and StopTimer releases it, so the countdown has to
 * run on real time and end in a win only if nothing stops it. Blackout is called directly to time
 * its hold and fade, and once reached through a real shot.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Game.Tests.match;

namespace LastShell.Game.Tests.ui;

public class DisconnectAndBlackoutTests
{
    [Fact]
    public void Without_a_return_the_countdown_reads_twenty_to_zero_in_real_time_and_wins()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;

        ui.StartTimer(20);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(ui.Tab_Timer.ActiveSelf);
        Assert.Equal("20", ui.T_TimerText.Value);
        // 6.99 s are left here and the label reads 7, so the remainder is not cut down to 6.
        match.Host.RunFor(13.01);
        Assert.Equal("7", ui.T_TimerText.Value);
        // This stops at 19.96 s, just short of the end, and the next run goes to 20.01 s, which
        // pins the win to the twentieth second.
        match.Host.RunFor(6.95);
        Assert.False(match.Manager.FinishedGame);
        match.Host.RunFor(0.05);

        Assert.Equal("0", ui.T_TimerText.Value);
        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);
        match.Host.RunFor(0.35);
        Assert.False(ui.Tab_Timer.ActiveSelf);
    }

    [Fact]
    public void A_return_in_time_closes_the_countdown_and_awards_nothing()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var ui = match.Refs.GameUI;
        ui.StartTimer(20);
        match.Host.RunFor(13.01);

        ui.StopTimer();
        // Thirty seconds is longer than the whole countdown, so a timer that was only hidden would
        // have awarded the win by now. The label staying at 7 shows that it stopped counting.
        match.Host.RunFor(30);

        Assert.Equal("7", ui.T_TimerText.Value);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(ui.Tab_Timer.ActiveSelf);
        Assert.False(match.Manager.FinishedGame);
    }

    [Fact]
    public void An_unpause_without_a_pause_only_unfreezes_and_closes_the_tab()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);

        match.Refs.GameUI.StopTimer();
        match.Host.RunFor(0.35);

        Assert.Equal(1, Time.TimeScale);
        Assert.False(match.Refs.GameUI.Tab_Timer.ActiveSelf);
        Assert.False(match.Manager.FinishedGame);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Blackout_is_black_at_once_for_half_a_second_then_fades_out_in_a_second_of_real_time(float timeScale)
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        var image = match.Refs.GameUI.I_Blackout;
        Time.TimeScale = timeScale;

        match.Refs.GameUI.Blackout();
        Assert.Equal(new Color(0, 0, 0, 1), image.Color);
        match.Host.RunFor(0.5);
        Assert.Equal(1, image.Color.A);
        // At 1.05 s the fade is about half done, and the wide range leaves room for its curve. The
        // next run reaches 1.55 s, just past the half second of black plus the second of fading.
        match.Host.RunFor(0.55);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        match.Host.RunFor(0.5);

        Assert.Equal(Color.Clear, image.Color);
        Assert.False(image.RaycastTarget);
    }

    [Fact]
    public void A_live_hit_on_the_local_player_blacks_the_screen_out_after_the_hit()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(true, true);

        match.Manager.Shoot(true, true, false);
        // The screen is still clear at 1.28 s and black at 1.33 s, so the blackout has to start
        // between the two.
        match.Host.RunFor(1.28);
        Assert.Equal(0, match.Refs.GameUI.I_Blackout.Color.A);
        match.Host.RunFor(0.05);

        Assert.Equal(1, match.Refs.GameUI.I_Blackout.Color.A);
    }
}
