/*
 * Checks how a single shot plays out: its length, sounds, log lines, lost lives and who moves
 * next, along with handcuffs, the sawn-off barrel, vibration and the end of the match. Each test
 * plays the opening with Open, then replaces the magazine with the rounds it needs and calls Shoot
 * with option (true aims at the local player), shooter (true when the local player fires) and
 * false for a shot not from the server. The turn and the cuffs are static state, so tests set them
 * after the opening and just before the shot.
 */
using LastShell.Engine.Logging;
using LastShell.Engine.Preferences;
using LastShell.Game.items;
using LastShell.Game.match;

namespace LastShell.Game.Tests.match;

public class ShotTests
{
    /// <summary>
    /// Allowed timing error, about 0.033 s, or two frames at 60 frames a second.
    /// </summary>
    private const double TwoFrames = 2.0 / 60;

    /// <summary>
    /// The turn stays with the shooter only after a blank at oneself. A live round takes 5.7 s at
    /// the local player and 5.0 s at the opponent, whoever fires; a blank takes 4.0 s when the
    /// local player fires and 4.5 s when the opponent does.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, double, bool, string[], string, LogKind> Cases => new()
    {
        // case, option (at the local player), shooter (the local player fires), live, seconds, his turn after, sounds, log line, level
        { "A by himself", true, true, true, 5.7, false, ["shoot", "defib", "loseHeart"], "you got shot", LogKind.Error },
        { "A by the other side", true, false, true, 5.7, true, ["shoot", "defib", "loseHeart"], "you got shot", LogKind.Error },
        { "B at himself", true, true, false, 4.0, true, ["empty"], "you evaded shot", LogKind.Warning },
        { "B by the other side", true, false, false, 4.5, true, ["empty"], "you evaded shot", LogKind.Warning },
        { "C by him", false, true, true, 5.0, false, ["shoot", "loseHeart"], "opponent got shot", LogKind.Error },
        { "C by itself", false, false, true, 5.0, true, ["shoot", "loseHeart"], "opponent got shot", LogKind.Error },
        { "D at itself", false, false, false, 4.5, false, ["empty"], "opponent evaded shot", LogKind.Warning },
        { "D by him", false, true, false, 4.0, false, ["empty"], "opponent evaded shot", LogKind.Warning },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_shot_case_lasts_its_time_plays_its_sounds_and_hands_the_turn_on(string name, bool option, bool shooter,
        bool live, double seconds, bool myTurnAfter, string[] sounds, string line, LogKind level)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        // Two blanks stay behind the tested round, so the magazine does not run empty and no
        // reload mixes into the timing or the sounds.
        match.SetMagazine(live, false, false);
        if (!shooter) GameManager.Turn = 1;
        // Drops the sounds of the opening, since the whole list is compared below.
        match.Audio.Played.Clear();

        match.Manager.Shoot(option, shooter, false);
        double took = match.RunUntilActionEnds();

        Assert.True(Math.Abs(took - seconds) <= TwoFrames, $"{name} took {took:0.000} s");
        Assert.Equal(myTurnAfter, GameManager.IsMyTurn());
        Assert.Equal(sounds, match.Audio.Played);
        Assert.Contains(match.Host.Logs, l => l.Text == line && l.Kind == level);
        Assert.Contains(match.Host.Logs, l => l.Text == "SHOTS LEFT: 2" && l.Kind == LogKind.Error);
        Assert.Equal(2, match.Gun.Shots.Count);
        int lost = live ? 1 : 0;
        // Both sides start with 8 lives and only the one aimed at can lose one: a live round with
        // option true gives (7, 8).
        Assert.Equal((8 - (option ? lost : 0), 8 - (option ? 0 : lost)), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.Equal((match.Manager.Lives0, match.Manager.Lives1), (match.Manager.Health0.Health, match.Manager.Health1.Health));
        Assert.Equal(live ? 1 : 0, match.Gun.Fire.PlayCount);
        Assert.False(match.Refs.Opponent.Animator.GetBool("shoot") || match.Refs.Opponent.Animator.GetBool("shootSelf"));
    }

    [Fact]
    public void Turn_flips_at_the_shot_and_a_blank_at_oneself_flips_it_back_three_seconds_later()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(false, true);

        match.Manager.Shoot(true, true, false);
        // No step has run since Shoot, so the turn must flip within the call itself. The later
        // checks at 2.9 s and 3.1 s enclose the flip back.
        Assert.False(GameManager.IsMyTurn());
        match.Host.RunFor(2.9);
        Assert.False(GameManager.IsMyTurn());
        match.Host.RunFor(0.2);
        Assert.True(GameManager.IsMyTurn());
        Assert.Equal(0, GameManager.Turn);
    }

    // The cuffed side sits out one turn; a blank at oneself keeps the turn and leaves the other side's cuffs on.
    [Theory]
    [InlineData("live at himself, opponent cuffed", true, true, true, false, true, true, false, false)]
    [InlineData("live at the cuffed opponent", false, true, true, false, true, true, false, false)]
    [InlineData("blank at the cuffed opponent", false, true, false, false, true, true, false, false)]
    [InlineData("blank at himself, opponent cuffed", true, true, false, false, true, true, false, true)]
    [InlineData("other side's blank at itself, player cuffed", false, false, false, true, false, false, true, false)]
    [InlineData("other side's live at the cuffed player", true, false, true, true, false, false, false, false)]
    [InlineData("other side's blank at the cuffed player", true, false, false, true, false, false, false, false)]
    public void Handcuffs_make_the_cuffed_side_skip_one_turn(string name, bool option, bool shooter, bool live,
        bool playerCuffed, bool opponentCuffed, bool myTurnAfter, bool playerCuffedAfter, bool opponentCuffedAfter)
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(live, false, false);
        if (!shooter) GameManager.Turn = 1;
        // Must be in place before the shot, whose change of turn depends on them. With a live
        // round at the cuffed opponent, the turn would go to the opponent, who sits it out, so it
        // is the local player's again and the cuffs are cleared.
        Player.IsCuffed = playerCuffed;
        Opponent.IsCuffed = opponentCuffed;

        match.Manager.Shoot(option, shooter, false);
        match.RunUntilActionEnds();

        Assert.True(myTurnAfter == GameManager.IsMyTurn(), name);
        Assert.Equal((playerCuffedAfter, opponentCuffedAfter), (Player.IsCuffed, Opponent.IsCuffed));
    }

    [Fact]
    public void A_sawn_off_barrel_costs_two_lives_for_one_shot_only()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(true, true, false);

        // With 0 strokes the cut needs no sawing time; one step is enough for the barrel to be
        // hidden.
        match.Gun.CutGun(0);
        match.Host.Step();
        Assert.False(match.Gun.Barrel.ActiveSelf);
        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        Assert.Equal(6, match.Manager.Lives1);
        Assert.True(match.Gun.Barrel.ActiveSelf);

        // The first shot passed the turn to the opponent, so it is handed back for a second shot
        // by the local player. Lives go 8, 6, 5: the second live round costs one again.
        GameManager.Turn = 0;
        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();
        Assert.Equal(5, match.Manager.Lives1);
    }

    [Fact]
    public void Sawn_off_barrel_and_a_blank_costs_nothing_and_the_barrel_comes_back()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        // The blank comes first, so the shot uses up the cut without costing a life.
        match.SetMagazine(false, true);
        match.Gun.CutGun(0);
        match.Host.Step();

        match.Manager.Shoot(false, true, false);
        match.RunUntilActionEnds();

        Assert.Equal(8, match.Manager.Lives1);
        Assert.True(match.Gun.Barrel.ActiveSelf);
    }

    [Fact]
    public void Sawing_takes_seven_strokes_holding_the_action_and_pausing_the_turn_timer()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.Refs.GameUI.StartTurnTimer(true);
        match.Host.RunFor(1.5);
        // Kept to show that the timer stands still: after the sawing its text must be the same,
        // although 1.4 s have passed.
        string before = match.Refs.GameUI.T_YTimer.Value;

        match.Gun.CutGun(7);
        Assert.True(GameManager.AwaitAction);
        Assert.True(match.Gun.AnimationSaw.ActiveSelf);
        double took = match.RunUntilActionEnds();

        // Seven strokes at 0.2 s each make 1.4 s.
        Assert.True(Math.Abs(took - 1.4) <= TwoFrames, $"sawing took {took:0.000} s");
        Assert.False(match.Gun.Barrel.ActiveSelf);
        Assert.False(match.Gun.AnimationSaw.ActiveSelf);
        Assert.Equal(before, match.Refs.GameUI.T_YTimer.Value);
        Assert.Contains("saw", match.Audio.Played);
    }

    [Fact]
    public void A_killing_shot_with_the_barrel_sawn_off_ends_the_match_before_the_barrel_returns()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(true, false);
        // Two lives are just what a sawn-off shot takes, so this one brings the opponent to 0.
        match.Manager.Lives1 = 2;
        match.Gun.CutGun(0);
        match.Host.Step();

        match.Manager.Shoot(false, true, false);
        // Runs for a fixed time because the action never ends after a killing shot;
        // RunUntilActionEnds would fail here. The missing log line and the hidden barrel show that
        // the usual steps after a shot are left out.
        match.Host.RunFor(8);

        Assert.Equal(0, match.Manager.Lives1);
        Assert.True(match.Manager.FinishedGame);
        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.False(match.Gun.Barrel.ActiveSelf);
        Assert.True(GameManager.AwaitAction);
        Assert.Single(match.Gun.Shots);
        Assert.False(match.Host.Logged("SHOTS LEFT: 1"));
    }

    [Fact]
    public void A_live_hit_vibrates_only_when_vibrations_are_on_and_tells_the_listeners()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(true, false, true);
        match.SetMagazine(true, true, false);
        var heard = new List<bool>();
        OnShoot listener = heard.Add;
        // The event is static and would keep the listener after this test, hence the removal in
        // the finally block, which runs even when a shot fails an assertion.
        Gun.OnGunShoot += listener;
        try
        {
            match.Manager.Shoot(false, true, false);
            match.RunUntilActionEnds();
            // Switched on between the shots, so a count of 1 at the end means that only the second
            // hit vibrated.
            Prefs.SetInt("vibrations", 1);
            GameManager.Turn = 1;
            match.Manager.Shoot(true, false, false);
            match.RunUntilActionEnds();
        }
        finally
        {
            Gun.OnGunShoot -= listener;
        }

        // The listeners get the same value as the option of each shot, false and then true.
        Assert.Equal([false, true], heard);
        Assert.Equal(1, match.Host.Devices.Vibrator.Count);
    }
}
