/*
 * Checks what a match shows beside the table: the tally of rounds, the tray of spent shells, the
 * lives, the prompt line and the closing summary. Each test opens a match on a host whose random
 * draws can be queued, so the order of rounds is known, and then acts through touches, shots or
 * messages from a peer. The readouts follow the match frame by frame, which is why a step often
 * stands between an action and its check.
 */
using LastShell.Engine.Core;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Engine.Ui;
using LastShell.Game.Tests.items;
using LastShell.Game.Tests.match;
using LastShell.Game.ui;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.ui;

public class MatchReadoutTests
{
    private static T Hud<T>(MatchHost match) where T : Component => match.Host.Find<T>()!;

    [Fact]
    public void Spent_rounds_land_on_the_tray_and_the_tally_counts_what_is_left_until_the_setting_hides_the_tally()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(true, false, true);
        var tally = Hud<RoundTally>(match);
        var tray = match.Host.Find<ShellTray>()!;
        Assert.Equal("2 live · 1 blank left", tally.T_Tally.Value);
        // The rounds were loaded live, blank, live, but the icons show both live ones first, so
        // the tally does not give the order away. An active band marks a live round.
        Assert.Equal([true, true, false], tally.Icons.Where(i => i.GameObject.ActiveSelf).Select(i => i.Band.ActiveSelf));
        Assert.DoesNotContain(tray.Shells, s => s.ActiveSelf);

        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        match.RunUntilActionEnds();

        Assert.Equal("1 live · 1 blank left", tally.T_Tally.Value);
        Assert.Equal(2, tally.Icons.Count(i => i.GameObject.ActiveSelf));
        Assert.Equal([true], tray.Shells.Where(s => s.ActiveSelf).Select(s => s.GetComponent<RoundMark>()!.Band.ActiveSelf));
        // The second shell has not been used yet, so its height is the resting height the first
        // one must have reached.
        Assert.Equal(tray.Shells[1].Transform.LocalPosition.Y, tray.Shells[0].Transform.LocalPosition.Y, 3);   // landed in its place

        match.Preferences.SetInt(RoundTally.PreferenceKey, 0);
        match.Host.Step();
        Assert.False(tally.D_Tally.ActiveSelf);
        Assert.Single(tray.Shells, s => s.ActiveSelf);

        // The draws have to be queued before LoadGun, which takes its rounds from them. The new
        // load must also clear the tray.
        match.Random.Then(MatchHost.LoadDraws(false, true, true, true));
        match.Gun.LoadGun();
        match.Host.Step();
        Assert.DoesNotContain(tray.Shells, s => s.ActiveSelf);
    }

    [Fact]
    public void An_ejected_round_leaves_the_tally_and_lands_on_the_tray_and_counts_as_an_item_used_not_a_shot()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(false, true, true);
        match.SetMyRow(ItemTypes.EnergyDrink);
        var tally = Hud<RoundTally>(match);
        var tray = match.Host.Find<ShellTray>()!;

        // The first touch picks the drink and the second uses it. The round thrown out is the
        // blank at the front, which leaves two live ones.
        match.Host.Touch(match.Mine(0).GameObject);
        match.Host.Touch(match.Mine(0).GameObject);
        match.RunUntilActionEnds();

        Assert.Equal("2 live · 0 blanks left", tally.T_Tally.Value);
        Assert.Equal([false], tray.Shells.Where(s => s.ActiveSelf).Select(s => s.GetComponent<RoundMark>()!.Band.ActiveSelf));
        var summary = Hud<MatchSummary>(match);
        Assert.Equal((0, 1, 0), (summary.ShotsFired, summary.ItemsUsed0, summary.ItemsUsed1));
    }

    [Fact]
    public void The_lives_readout_follows_the_board_by_name_and_pulses_when_a_count_changes()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Preferences.SetString("username", "Guest #0123456789");
        match.Open(true, true, false);
        var readout = Hud<LivesReadout>(match);
        Assert.Equal(("Guest #0123456789", "Bot"), (readout.Mine.Name.Value, readout.Theirs.Name.Value));
        Assert.Equal(("8", "8"), (readout.Mine.Count.Value, readout.Theirs.Count.Value));

        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        // The wait ends as soon as the board's count drops, and the single step after it lets the
        // readout follow while its pulse is still large. A longer run would miss the pulse, which
        // is over within a second.
        Assert.True(match.Host.RunUntil(() => match.Manager.Health1.Health == 7, 5));
        match.Host.Step();

        Assert.Equal("7", readout.Theirs.Count.Value);
        Assert.Equal(7, readout.Theirs.Lamps.Count(l => l.Color == readout.Theirs.Lit));
        Assert.True(readout.Theirs.Pulse.Transform.LocalScale.X > 1.1f, "the changed row does not pulse");
        Assert.Equal(Vector3.One, readout.Mine.Pulse.Transform.LocalScale);
        match.Host.RunFor(1);
        Assert.Equal(Vector3.One, readout.Theirs.Pulse.Transform.LocalScale);
    }

    [Fact]
    public void The_prompt_line_says_what_each_waiting_moment_of_a_bot_match_waits_for()
    {
        // Dealt items are left unplaced here, so that the test can see the prompt for placing them
        // and put them down itself.
        using var match = new MatchHost(MatchKind.Bot, placeDealtItems: false);
        var prompt = Hud<PromptLine>(match);
        var seen = new List<MatchMoment>();
        void Note()
        {
            // Only a change of moment is recorded, so the list gives the order of moments however
            // many frames each one lasts.
            if (seen.Count == 0 || seen[^1] != prompt.Moment) seen.Add(prompt.Moment);
        }

        match.Random.Then(MatchHost.LoadDraws(true, false, true));
        match.Host.Step();
        Assert.True(match.Host.RunUntil(() => { Note(); return ItemManager.IsFloatingItem; }, 10));
        match.Host.Step();
        Note();
        Assert.Equal([MatchMoment.Opening, MatchMoment.ShowingRounds, MatchMoment.PlacingItem], seen);
        Assert.Equal("Put your new item on a free place on your side", prompt.T_Prompt.Value);
        Assert.True(prompt.D_Prompt.ActiveSelf);

        match.Host.Touch(match.Mine(0).GameObject);
        // The pause leaves time for the second dealt item to appear before it is put on the next
        // place.
        match.Host.RunFor(1.05);
        match.Host.Touch(match.Mine(1).GameObject);
        Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager), 5));
        match.Host.Step();
        Assert.Equal(MatchMoment.YourTurn, prompt.Moment);
        Assert.Equal("Your turn: pick up the gun or use an item", prompt.T_Prompt.Value);

        match.Host.Touch(match.Gun.GameObject);
        match.Host.Step();
        Assert.Equal(MatchMoment.ChoosingTarget, prompt.Moment);
        Assert.False(prompt.D_Prompt.ActiveSelf);   // the aiming hint says it
        Assert.True(match.Host.World.FindObject("Aim hint")!.ActiveSelf);

        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        match.Host.Step();
        Assert.Equal(MatchMoment.None, prompt.Moment);   // the shot plays out; the turn has passed already
        Assert.True(match.Host.RunUntil(() => !GameManager.AwaitAction, 10));
        match.Host.Step();
        Assert.Equal(MatchMoment.OpponentActing, prompt.Moment);
        Assert.True(match.Refs.GameUI.D_OppTurn.ActiveSelf);
    }

    [Fact]
    public void The_summary_of_a_won_bot_match_gives_its_figures_and_play_again_starts_a_new_one()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(true, true, true);
        // With one life left, the first live shot ends the match.
        match.Manager.Lives1 = 1;
        match.Host.RunFor(61);

        ShotDriver.ShootForSideToMove(match.Manager, atOther: true);
        Assert.True(match.Host.RunUntil(() => match.Manager.FinishedGame, 10));
        match.Host.RunFor(0.5);

        var rows = Hud<MatchSummary>(match).Tabs[0];
        Assert.True(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(("1", "You 8 · Opponent 0", "You 0 · Opponent 0"), (rows.Shots.Value, rows.Lives.Value, rows.Items.Value));
        // The 61 s run alone gives 1:01, and the opening and the shot add a few more, so any
        // second within the first minute is accepted.
        Assert.Matches(@"^1:[0-5]\d$", rows.Duration.Value);
        Assert.False(rows.TrophyRow.ActiveSelf);

        var again = match.Manager.Tab_Win.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "B_PlayAgain");
        match.Host.Click(again);
        // The match restarts in the same scene, still marked as a bot match, and the manager found
        // afterwards must be an unfinished one.
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        Assert.True(Info.LoadBotScene);
        Assert.False(match.Host.Find<GameManager>()!.FinishedGame);
    }

    [Fact]
    public void A_matchmaking_result_shows_the_trophy_row_and_only_continue()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        // The draw queued here decides the loss: 50 comes back as "-50" in the trophy text.
        match.Random.Then(50);
        match.Host.Step();

        match.Manager.QuitGame();
        match.Host.RunFor(0.4);

        // The second set of rows belongs to the lose tab, as the first belongs to the win tab.
        var rows = Hud<MatchSummary>(match).Tabs[1];
        Assert.True(rows.TrophyRow.ActiveSelf);
        Assert.Equal("-50", match.Refs.GameUI.T_LostTrofies.Value);
        Assert.Equal(["Continue"], match.Manager.Tab_Lose.GetComponentsInChildren<Button>().Select(b => b.GameObject.Name));
        Assert.Equal("0:00", rows.Duration.Value);
    }

    [Fact]
    public void Online_the_other_devices_load_and_shot_drive_the_tally_the_tray_and_the_prompt_here()
    {
        using var match = new LastShell.Game.Tests.online.OnlineMatch();
        match.JoinPeerRoom();
        string opp = Server.OtherID!;
        // Each digit is one round, 1 for live and 0 for blank, so "100" gives one live and two
        // blanks with the live one first.
        match.PeerLoads("100");
        var tally = match.Host.Find<RoundTally>()!;
        var tray = match.Host.Find<ShellTray>()!;
        var prompt = match.Host.Find<PromptLine>()!;
        match.Host.Step();
        Assert.Equal("1 live · 2 blanks left", tally.T_Tally.Value);
        Assert.Equal(MatchMoment.OpponentActing, prompt.Moment);

        match.PeerSends(opp + "-shoot-False");
        // Both conditions are needed, because the life can be gone while the shot is still playing
        // out, and the prompt names the next turn only after that.
        Assert.True(match.Host.RunUntil(() => match.Manager.Lives0 == 7 && !GameManager.AwaitAction, 15));
        match.Host.Step();

        Assert.Equal("0 live · 2 blanks left", tally.T_Tally.Value);
        Assert.Equal([true], tray.Shells.Where(s => s.ActiveSelf).Select(s => s.GetComponent<RoundMark>()!.Band.ActiveSelf));
        Assert.Equal(MatchMoment.YourTurn, prompt.Moment);
        Assert.True(match.Refs.GameUI.D_YourTurn.ActiveSelf);
    }
}
