/*
 * Runs the real scenes with a fixed seed, from an empty store to the menu after the second match.
 * A guest profile is made first, then an AutoPlayer plays each bot match until the GameManager
 * reports its end, and the Continue button leads back. Whether a match is won isn't assumed: each
 * result is noted, and the expected counts and stored keys are worked out from those notes. Every
 * wait has a time limit, so a step that hangs fails with its own message or check.
 */
using LastShell.Engine.Core;
using LastShell.Engine.Hosting;
using LastShell.Engine.Preferences;
using LastShell.Engine.Ui;
using LastShell.Game.items;
using LastShell.Game.match;
using LastShell.Game.scenes;
using LastShell.Game.ui;
using LastShell.Simulation;
using LastShell.Simulation.Bot;

namespace LastShell.Game.Tests.menu;

/// <summary>The whole offline game as a player meets it: first start, a guest profile, two bot matches, back to the menu.</summary>
public class WholeLoopTests
{
    /// <summary>
    /// Upper limit in seconds for one match, passed to RunUntil, so a match that never ends becomes
    /// a failure.
    /// </summary>
    private const double MatchLimitSeconds = 30 * 60;

    [Fact]
    public void A_first_start_a_guest_profile_and_two_bot_matches_leave_every_stored_key_right()
    {
        // Comes before the host is made, so that static state from earlier tests in the process
        // doesn't reach this run.
        HeadlessStatics.Reset();
        var store = new MemoryPreferencesStore();
        using var host = new GameHost(new HostOptions { Seed = 11, Preferences = store, Scenes = GameScenes.Register });
        host.LoadScene(GameScenes.First);
        host.Step();

        Assert.True(Named(host, "Tab_NoProfileData").ActiveInHierarchy);
        Assert.False(store.HasKey("profile"));
        Press(host, "B_Guest");
        host.RunFor(0.5);
        Assert.Matches(@"^Guest #\d{10}$", store.GetString("username"));

        var outcomes = new List<bool>();
        for (int match = 0; match < 2; match++)
        {
            Press(host, "B_VsComputer");
            // The condition also acts: in each round CloseAd presses the close button if it can.
            // The wait thus ends either in the game or just after an ad was closed, and 10 seconds
            // leave room for the ad's countdown.
            Assert.True(host.RunUntil(() => InGame(host) || CloseAd(host), 10), "the match neither started nor showed an ad");
            // Holds at once if no ad came; after an ad it waits for the scene to load.
            Assert.True(host.RunUntil(() => InGame(host), 10), "the game scene did not load after the ad");
            host.Step();
            new GameObject("Auto player").AddComponent<AutoPlayer>();
            var manager = host.Find<GameManager>()!;
            Assert.True(host.RunUntil(() => manager.FinishedGame, MatchLimitSeconds), $"match {match + 1} did not end");
            // The player has won if lives are left at the end; the tab that is shown must agree.
            bool won = manager.Lives0 > 0;
            outcomes.Add(won);
            Assert.True(Named(host, won ? "Tab_Win" : "Tab_Lose").ActiveInHierarchy);
            Assert.Equal(0f, host.World.TimeScale);

            // The time scale is 0 here, so the end screen has to become usable without game time
            // passing.
            host.RunFor(1);
            // Looked up inside the tab that is shown, because the name Continue need not be unique
            // in the scene.
            var toMenu = (won ? manager.Tab_Win : manager.Tab_Lose).GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Continue");
            host.Click(toMenu);
            Assert.True(host.RunUntil(() => host.World.ActiveSceneName == MenuScene.Name, 5), "no way back to the menu");
            host.RunFor(0.5);
        }

        int wins = outcomes.Count(w => w), losses = outcomes.Count(w => !w);
        Assert.Equal(1, store.GetInt("profile"));
        Assert.Equal(wins, store.GetInt("wins"));
        Assert.Equal(losses, store.GetInt("losses"));
        // Bot matches leave the trophies and the best count at 0, whoever wins.
        Assert.Equal(0, store.GetInt("trofies"));
        Assert.Equal(0, store.GetInt("best"));
        Assert.Equal(1f, store.GetFloat("volume"));
        // The settings tab was never opened, so its switch has stored nothing yet; a count is written once it changes.
        var expected = new List<string> { "best", "profile", "trofies", "username", "volume" };
        if (wins > 0) expected.Add("wins");
        if (losses > 0) expected.Add("losses");
        // Compares the whole set of keys, so an unexpected one fails as well. After two wins, for
        // example, "wins" is there and "losses" must be missing.
        Assert.Equal(expected.OrderBy(k => k, StringComparer.Ordinal),
            store.Snapshot().Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal($"Wins: {wins}", Named(host, "T_Wins").GetComponent<Text>()!.Value);
        Assert.Equal($"Losses: {losses}", Named(host, "T_Losses").GetComponent<Text>()!.Value);
        Assert.False(Info.LoadBotScene);
    }

    private static bool InGame(GameHost host) => host.World.ActiveSceneName == GameScene.Name;

    /// <summary>Closes an interstitial once its close button can be pressed; true once it has.</summary>
    private static bool CloseAd(GameHost host)
    {
        var close = host.World.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == "B_Close" && o.ActiveInHierarchy)?.GetComponent<Button>();
        // Covers both a missing button, which is null, and one still locked by the countdown. The
        // caller simply tries again.
        if (close is not { Interactable: true }) return false;
        host.Click(close);
        return true;
    }

    /// <summary>
    /// Finds inactive objects too, and throws if no live object or more than one has the name.
    /// </summary>
    private static GameObject Named(GameHost host, string name) =>
        host.World.Objects.Single(o => !o.IsDestroyed && o.Name == name);

    private static void Press(GameHost host, string name) => host.Click(Named(host, name).GetComponent<Button>()!);
}
