/*
 * Checks how a match is decided, what the result does to the stored counts, and that it is applied
 * once. The table cases set the lives and force flags by hand and call ManageEndofGame directly,
 * while the last test reaches the end through real shots. The trophy change is a random draw, so
 * it is scripted before the call that ends the match. Results are read from the win and lose tabs,
 * the preferences store and the list of sent commands.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Preferences;
using LastShell.Game.match;
using LastShell.Game.online;
using LastShell.Simulation.Shots;

namespace LastShell.Game.Tests.match;

public class MatchEndTests
{
    /// <summary>
    /// One table row: the state and flags before the call, then the expected result. Lives0 belongs
    /// to the local side, and Name is the message shown when the match fails to end.
    /// </summary>
    public sealed record End(string Name, MatchKind Kind, bool PrivateRoom, int Lives0, int Lives1, bool ForcedWin, bool ForceLost,
        int Trofies, int Best, bool Won, int TrofiesAfter, int BestAfter);

    /// <summary>
    /// A loss wins any tie: with both flags set, or both sides at 0, the local player loses.
    /// Trophies move by the scripted 50 and stop at 0, so 30 becomes 0, not -20. The best value
    /// follows a win only when passed: 1000 + 50 = 1050 replaces 1020 but leaves 2000 alone.
    /// </summary>
    public static TheoryData<End> Ends =>
    [
        new("forced win and loss both set", MatchKind.Matchmaking, false, 8, 8, true, true, 100, 100, false, 50, 100),
        new("both sides at 0", MatchKind.Matchmaking, false, 0, 0, false, false, 100, 100, false, 50, 100),
        new("trophies never below 0", MatchKind.Matchmaking, false, 0, 8, false, false, 30, 30, false, 0, 30),
        new("life count below 0 still ends", MatchKind.Matchmaking, false, 8, -1, false, false, 1000, 1020, true, 1050, 1050),
        new("best stays when higher", MatchKind.Matchmaking, false, 8, 0, false, false, 1000, 2000, true, 1050, 2000),
        new("forced win", MatchKind.Matchmaking, false, 8, 8, true, false, 0, 0, true, 50, 50),
        new("bot match keeps trophies", MatchKind.Bot, false, 8, 0, false, false, 100, 100, true, 100, 100),
        new("private room keeps trophies", MatchKind.Matchmaking, true, 0, 8, false, false, 100, 100, false, 100, 100),
    ];

    [Theory]
    [MemberData(nameof(Ends))]
    public void End_of_match_decides_the_result_and_counts_it(End c)
    {
        // The store is filled before the host is built, so the match starts with these values.
        var store = new MemoryPreferencesStore();
        store.SetInt("trofies", c.Trofies);
        store.SetInt("best", c.Best);
        using var match = new MatchHost(c.Kind, store);
        Info.JoinGameFromCode = c.PrivateRoom;
        match.Manager.Lives0 = c.Lives0;
        match.Manager.Lives1 = c.Lives1;
        match.Random.Then(50);

        match.Manager.ManageEndofGame(c.ForcedWin, c.ForceLost);
        match.Host.RunFor(0.4);

        bool won = c.Won;
        Assert.True(GameManager.EndedGame, c.Name);
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal(won, match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(!won, match.Manager.Tab_Lose.ActiveSelf);
        // The tab's first child must reach full size even though the time scale is 0 by now.
        Assert.Equal(Vector3.One, (won ? match.Manager.Tab_Win : match.Manager.Tab_Lose).Transform.GetChild(0).LocalScale);
        Assert.Equal((won ? 1 : 0, won ? 0 : 1), (store.GetInt("wins"), store.GetInt("losses")));
        Assert.Equal((c.TrofiesAfter, c.BestAfter), (store.GetInt("trofies"), store.GetInt("best")));
        // In these cases a forced loss is what sends a quit command, even when a forced win is set
        // as well.
        Assert.Equal(c.ForceLost ? [Server.ID + "-quit"] : Array.Empty<string>(), match.Sent.Commands);
        // Wins and losses are stored for each case above, but a bot match or private room leaves
        // the trophies and their labels untouched.
        bool counted = c.Kind == MatchKind.Matchmaking && !c.PrivateRoom;
        Assert.Equal(counted && won ? "+50" : "", match.Refs.GameUI.T_WonTrofies.Value);
        Assert.Equal(counted && !won ? "-50" : "", match.Refs.GameUI.T_LostTrofies.Value);
    }

    [Fact]
    public void A_second_check_after_the_end_does_nothing()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);
        // The first end takes the 50. The 45 must still be waiting at the end, which proves that
        // the later calls drew nothing.
        match.Random.Then(50, 45);
        match.Manager.QuitGame();
        match.Host.RunFor(0.4);

        match.Manager.ManageEndofGame(true, false);
        match.Manager.QuitGame();
        match.Host.RunFor(0.4);

        Assert.True(match.Manager.Tab_Lose.ActiveSelf);
        Assert.False(match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(1, match.Preferences.GetInt("losses"));
        Assert.Equal(0, match.Preferences.GetInt("wins"));
        Assert.Single(match.Sent.Commands);
        Assert.Equal(1, match.Random.Remaining);
    }

    [Fact]
    public void A_check_with_both_sides_alive_leaves_the_match_running()
    {
        using var match = new MatchHost(MatchKind.Matchmaking);

        // Neither side has lost a life and no flag is set, so the check has no reason to end the
        // match.
        match.Manager.ManageEndofGame(false, false);

        Assert.False(GameManager.EndedGame);
        Assert.False(match.Manager.FinishedGame);
        Assert.Equal(1, Time.TimeScale);
    }

    // Both sides fire at side 1 (the player at the other side, the other side at itself), or both at side 0.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    public void A_test_mode_match_played_by_shots_of_both_sides_ends_with_the_right_tab_and_counts(bool playerAtOther, bool otherAtOther, bool win)
    {
        using var match = new MatchHost(MatchKind.Test);
        // Both sides aim at the same victim and a hit costs one life, so eight lives take eight
        // shots. The six rounds loaded here run out on the way, which brings a reload into the
        // test.
        match.Open(true, true, true, true, true, true);
        // Every round of the reload is live, whatever its draws.
        match.Gun.Treshold = 1000;
        int shots = 0;

        while (!match.Manager.FinishedGame)
        {
            // The wait also accepts a finished match, because the last shot's result arrives while
            // the loop is waiting for the next turn.
            Assert.True(match.Host.RunUntil(() => ShotDriver.ReadyToShoot(match.Manager) || match.Manager.FinishedGame, 20), $"stuck after {shots} shots");
            if (match.Manager.FinishedGame) break;
            bool mine = GameManager.IsMyTurn();
            // With live rounds only, the turn passes after each shot, even one fired at oneself,
            // so the local side has the even shots.
            Assert.Equal(shots % 2 == 0, mine);
            // The last shot: a hit on the opponent first draws the figure's knock-back, then the match draws the trophies.
            if (shots == 7) match.Random.Then(win ? [1000, 2000, 47] : [47]);
            ShotDriver.ShootForSideToMove(match.Manager, mine ? playerAtOther : otherAtOther);
            shots++;
        }
        match.Host.RunFor(1);

        Assert.Equal(8, shots);
        Assert.Equal(win, match.Manager.Tab_Win.ActiveSelf);
        Assert.Equal(!win, match.Manager.Tab_Lose.ActiveSelf);
        Assert.Equal((win ? 8 : 0, win ? 0 : 8), (match.Manager.Lives0, match.Manager.Lives1));
        Assert.Equal((win ? 1 : 0, win ? 0 : 1), (match.Preferences.GetInt("wins"), match.Preferences.GetInt("losses")));
        // The store starts with no trophies, so a loss of 47 stays at 0. Unlike a bot match, test
        // mode does count them.
        Assert.Equal(win ? 47 : 0, match.Preferences.GetInt("trofies"));
        Assert.Empty(match.Sent.Commands);
    }
}
