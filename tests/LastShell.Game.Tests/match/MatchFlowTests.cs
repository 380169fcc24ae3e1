/*
 * Follows a match from the loading screen through the opening, the turns and the touches to the
 * result tab and back to the menu. Each test builds a MatchHost of some kind, usually lets Open
 * finish the opening with a chosen magazine, then acts through touches, clicks or direct calls and
 * advances the simulated clock. Turn, cuff and gun selection state is static, so tests set it
 * directly and one checks that a new match clears it. Open must come before touches on the gun,
 * which the opening ignores.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Rendering;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.match;

public class MatchFlowTests
{
    [Fact]
    public void A_bot_match_starts_at_once_with_a_fresh_player_id_and_both_sides_at_eight_lives()
    {
        using var match = new MatchHost(MatchKind.Bot);
        Assert.Equal("Loading...", match.Refs.Server.T_LoadingState.Value);
        Assert.True(match.Refs.Server.LoadingScreen.ActiveSelf);
        Assert.Same(match.Refs.Server, match.Manager.Server);

        // Building the host leaves the match on its loading screen; the first step is what starts
        // a bot match, so the checks above must come before it.
        match.Host.Step();

        Assert.True(match.Host.Logged("GAME IN BOT OR TEST MODE"));
        Assert.False(match.Refs.Server.LoadingScreen.ActiveSelf);
        Assert.Matches("^[0-9a-zA-Z]{20}$", Server.ID);
        Assert.Equal((8, 8), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.All(match.Manager.Health0.Lives.Concat(match.Manager.Health1.Lives), l => Assert.True(l.ActiveSelf));
        Assert.Contains("game", match.Audio.Played);
    }

    [Fact]
    public void The_opening_loads_the_gun_after_three_seconds_when_the_local_player_moves_first()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Random.Then(MatchHost.LoadDraws(true, false, false));
        // Stops at 2.95 s and 3.05 s bracket the three-second delay. Initialized comes later
        // still, after the loaded rounds have been on show.
        match.Host.RunFor(2.95);
        Assert.Empty(match.Gun.Shots);

        match.Host.RunFor(0.1);
        Assert.Equal("100", match.Gun.ShotsToString());
        Assert.False(GameManager.Initialized);
        match.Host.RunFor(3);

        Assert.True(GameManager.Initialized);
    }

    [Fact]
    public void When_the_other_side_moves_first_the_opening_waits_for_its_magazine()
    {
        using var match = new MatchHost(MatchKind.Test);
        // Set before any time runs, so the opening already sees the other side as first to move.
        // It still finishes and sets Initialized, but loads no rounds of its own.
        GameManager.PlayerTurn = 1;

        match.Host.RunFor(6.5);

        Assert.True(GameManager.Initialized);
        Assert.Empty(match.Gun.Shots);
        Assert.All(match.Gun.Rounds, r => Assert.False(r.ActiveSelf));
    }

    [Fact]
    public void A_second_match_in_one_run_starts_from_fresh_match_state()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(true, false, true);
        // Static values survive a scene load, so each is moved away from its starting value first;
        // quitting adds the ended flag and a time scale of 0.
        GameManager.Turn = 5;
        GameManager.PlayerTurn = 1;
        Player.IsCuffed = true;
        Opponent.IsCuffed = true;
        Gun.SelectedGun = true;
        match.Manager.QuitGame();

        match.Host.LoadScene("Menu");
        match.Host.LoadScene("Game");

        Assert.Equal((0, 0), (GameManager.Turn, GameManager.PlayerTurn));
        Assert.False(GameManager.Initialized || GameManager.AwaitAction || GameManager.EndedGame);
        Assert.False(Player.IsCuffed || Opponent.IsCuffed || Gun.SelectedGun);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Picking_the_gun_up_shows_the_targets_and_a_target_touch_fires_and_is_sent()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(false, true, true);
        // Test mode sends no commands. It is switched off after the opening so that the shot below
        // shows up among the sent ones.
        match.Refs.Server.TestMode = false;
        var selected = 0;
        // OnGunSelect is static, so the listener is removed in the finally block; otherwise it
        // would stay attached during other tests.
        OnSelect listener = () => selected++;
        Gun.OnGunSelect += listener;
        try
        {
            match.Host.Touch(match.Gun.GameObject);
        }
        finally
        {
            Gun.OnGunSelect -= listener;
        }
        Assert.True(Gun.SelectedGun);
        Assert.Equal(1, selected);
        Assert.True(match.Manager.ChooseShoot.ActiveSelf);
        Assert.True(match.Gun.GetComponent<Outline>()!.Enabled);

        // The target whose choice is false stands for the opponent, and the same value ends the
        // sent command: False means not at oneself.
        var atOpponent = match.Manager.ChooseShoot.GetComponentsInChildren<Choose>().Single(c => !c.choice);
        match.Host.Touch(atOpponent.GameObject);

        Assert.False(match.Manager.ChooseShoot.ActiveSelf);
        Assert.False(Gun.SelectedGun);
        Assert.False(match.Gun.GetComponent<Outline>()!.Enabled);
        Assert.Equal(1, GameManager.Turn);
        Assert.Equal([Server.ID + "-shoot-False"], match.Sent.Commands);
    }

    /// <summary>
    /// Projects a world point to canvas coordinates: into camera space by the inverse rotation,
    /// divided by its depth, then scaled to the canvas. The point must lie in front of the camera,
    /// with a depth above 0.
    /// </summary>
    private static Vector2 OnScreen(Camera camera, Vector3 point)
    {
        var l = Vector3.Transform(point - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        // FieldOfView is the full vertical angle in degrees, so π/360 gives half of it in radians.
        // At 90 degrees tan is 1: a point straight ahead lands in the centre, and one as high as
        // it is deep lands at y = 0, the top edge, because canvas y grows downwards.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Vector2((l.X / l.Z / (tan * Canvas.Width / Canvas.Height) + 1) / 2 * Canvas.Width, (1 - l.Y / l.Z / tan) / 2 * Canvas.Height);
    }

    /// <summary>
    /// Presses and releases at a screen position instead of naming an object, so the game itself
    /// has to find what lies under the finger. The step afterwards lets the match react.
    /// </summary>
    private static void Tap(MatchHost match, Vector3 at)
    {
        var point = OnScreen(match.Refs.Player.PlayerCamera, at);
        match.Host.World.Ui.PointerDown(point);
        match.Host.World.Ui.PointerUp(point);
        match.Host.Step();
    }

    [Fact]
    public void Tapping_the_gun_and_then_the_opponent_s_target_on_screen_fires_at_the_opponent()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(false, true, true);
        match.Host.RunFor(0.4);

        Tap(match, match.Gun.Transform.Position);
        Assert.True(Gun.SelectedGun);
        match.Host.RunFor(0.4);
        Tap(match, match.Manager.ChooseShoot.GetComponentsInChildren<Choose>().Single(c => !c.choice).Transform.Position);

        Assert.Equal(1, GameManager.Turn);
        // The first round in the magazine is blank, so a shot at the opponent must end in the
        // evaded message.
        Assert.True(match.Host.RunUntil(() => match.Host.Logged("opponent evaded shot"), 2));
    }

    [Fact]
    public void A_touch_on_the_bare_table_puts_the_gun_down_on_his_turn_only()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(false, true, true);
        var table = match.Host.Find<Table>()!.GameObject;
        match.Host.Touch(match.Gun.GameObject);

        // The gun is picked up on the local turn and the turn is then changed by hand, so the same
        // touch is tried under both turns with the gun still selected.
        GameManager.Turn = 1;
        match.Host.Touch(table);
        Assert.True(Gun.SelectedGun);
        Assert.False(match.Host.Logged("TABLE"));
        GameManager.Turn = 0;
        match.Host.Touch(table);

        Assert.True(match.Host.Logged("TABLE"));
        Assert.False(Gun.SelectedGun);
        Assert.False(match.Manager.ChooseShoot.ActiveSelf);
    }

    [Fact]
    public void Touching_the_gun_on_the_other_side_s_turn_does_nothing()
    {
        using var match = new MatchHost(MatchKind.Test);
        match.Open(false, true, true);
        // The opening leaves the turn with the local player, so it is handed over by hand before
        // the touch.
        GameManager.Turn = 1;

        match.Host.Touch(match.Gun.GameObject);

        Assert.False(Gun.SelectedGun);
        Assert.False(match.Manager.ChooseShoot.ActiveSelf);
    }

    [Fact]
    public void Giving_up_through_the_confirmation_tab_loses_and_the_result_tab_leads_to_the_menu()
    {
        using var match = new MatchHost(MatchKind.Bot);
        match.Open(true, false, true);
        // Single throws if two active objects share the label. The quit tab has its own "Give up"
        // button, so once it is open the button is looked up inside that tab instead.
        Button ButtonOf(string label) => match.Host.World.Objects.Single(o => o.Name == label && o.ActiveInHierarchy).GetComponent<Button>()!;

        match.Host.Click(ButtonOf("Give up"));
        match.Host.RunFor(0.4);
        Assert.True(match.Host.World.FindObject("Tab_Quit") is not null);
        match.Host.Click(match.Host.World.FindObject("Tab_Quit")!.GetComponentsInChildren<Button>().First(b => b.GameObject.Name == "Give up"));
        match.Host.RunFor(0.4);

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        Assert.Null(match.Host.World.FindObject("Tab_Quit"));
        Assert.Equal(1, match.Preferences.GetInt("losses"));
        match.Host.Click(match.Manager.Tab_Lose.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Continue"));
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Cancelling_on_the_loading_screen_goes_back_to_the_menu()
    {
        // A bot match drops its loading screen on the first step, so a matchmaking one is used to
        // press Cancel while still waiting.
        using var match = new MatchHost(MatchKind.Matchmaking);
        var cancel = match.Refs.GameUI.B_Cancel.GetComponent<Button>()!;

        match.Host.Click(cancel);

        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Commands_are_sent_only_in_an_online_match()
    {
        foreach (var kind in new[] { MatchKind.Bot, MatchKind.Test, MatchKind.Matchmaking })
        {
            // A new host for each kind, disposed at the end of each pass, so the sent list starts
            // empty every time.
            using var match = new MatchHost(kind);
            match.Refs.Server.UploadCommand(RoomCommand.ForQuit("x"));
            Assert.Equal(kind == MatchKind.Matchmaking ? ["x-quit"] : Array.Empty<string>(), match.Sent.Commands);
        }
    }

    [Fact]
    public void Player_ids_are_twenty_characters_of_digits_and_letters_and_fresh_each_time()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        // Twenty characters from an alphabet of 62 make a chance repeat among 50 ids practically
        // impossible, so a duplicate means the ids are not fresh.
        var ids = Enumerable.Range(0, 50).Select(_ => Server.GenerateUserID()).ToList();

        Assert.All(ids, id => Assert.Matches("^[0-9a-zA-Z]{20}$", id));
        Assert.Equal(50, ids.Distinct().Count());
    }

    [Fact]
    public void A_bot_match_driven_by_scripted_shots_for_the_player_plays_to_its_end()
    {
        using var match = new MatchHost(MatchKind.Bot);
        // The player's shots are queued before the clock runs, while the bot takes its own turns,
        // which the "BOT TURN" message confirms.
        ShotDriver.Play(Enumerable.Repeat(true, 60));

        Assert.True(match.Host.RunUntil(() => match.Manager.FinishedGame, 900), "the match did not end");
        match.Host.RunFor(0.4);

        // Who wins is left open: exactly one tab must be up, one side must be out of lives, and
        // one result must be stored.
        Assert.True(match.Manager.Tab_Win.ActiveSelf ^ match.Manager.Tab_Lose.ActiveSelf);
        Assert.True(match.Manager.Lives0 <= 0 || match.Manager.Lives1 <= 0);
        Assert.True(match.Host.Logged("BOT TURN"));
        Assert.Equal(1, match.Preferences.GetInt("wins") + match.Preferences.GetInt("losses"));
    }
}
