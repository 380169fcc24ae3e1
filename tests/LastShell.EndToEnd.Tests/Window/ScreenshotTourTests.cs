using System.Globalization;
using System.Text.Json.Nodes;
using LastShell.EndToEnd.Tests.Support;
using Xunit.Abstractions;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>
/// A tour of the game's screens for people to look at: each stop runs the game under Xvfb, reaches its screen
/// with --press (and --autoplay for a whole match), and keeps the picture in the test output's "screenshot-tour"
/// folder. The test checks that the screen was reached and that the picture is not blank.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotTourTests(ITestOutputHelper output)
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "screenshot-tour");

    /// <summary>What a stop's run left behind, to tell whether it reached its screen.</summary>
    public sealed record TourRun(string Stdout, string Preferences)
    {
        public int? IntPreference(string key) =>
            Preferences.Length == 0 ? null : (int?)JsonNode.Parse(Preferences)?[key]?["value"];
    }

    /// <summary>
    /// A screen, the options that reach it, and a check that says what went wrong (null when it was reached).
    /// Every run is seeded (1 unless given); where chance decides whether the screen comes, the run is tried with
    /// each of its seeds in turn until one reaches it.
    /// </summary>
    private sealed record Stop(string Name, bool WithProfile, string[] Args, Func<TourRun, string?>? Reached = null, int[]? Seeds = null);

    private static readonly Stop[] Stops =
    [
        new("first-start", false, ["--after", "2"]),
        new("menu", true, ["--after", "2"]),
        new("profile-tab", true, ["--press", "B_Profile@1", "--after", "2"]),
        new("settings-tab", true, ["--press", "B_Settings@1", "--after", "2"]),
        new("tutorial-items-page", true, ["--press", "B_HowToPlay@1", "--press", "B_Next@2", "--press", "B_Next@3", "--after", "5"]),
        // The draw at "Vs computer" shows an ad about every other time; the ad holds the way to the match.
        new("interstitial", true, ["--press", "B_VsComputer@1", "--after", "2"],
            run => run.Stdout.Contains("GAME IN BOT OR TEST MODE") ? "the match started: no ad was shown" : null, Seeds: [2, 3, 4, 5, 6]),
        new("match-hud-aiming", true, ["--scene", "Game", "--press", "Gun@7", "--after", "8.5"],
            run => run.Stdout.Contains("press Gun: touched") ? null : "the gun was not touched", Seeds: [3]),
        // The new magazine on show: the round tally and the prompt to remember the rounds.
        new("rounds-tally-and-prompt", true, ["--scene", "Game", "--after", "5"]),
        new("dealing-prompt", true, ["--scene", "Game", "--after", "8"]),
        new("your-turn-prompt", true, ["--scene", "Game", "--press", "Item place 0@8", "--press", "Item place 1@9.5", "--after", "12"],
            run => run.Stdout.Contains("press Item place 1: touched") ? null : "the dealt items were not put down"),
        // A live round at the computer: the lives look at the board, the readout's row pulsing with the new count.
        new("lives-after-hit", true, ["--scene", "Game", "--press", "Item place 0@8", "--press", "Item place 1@9.5", "--press", "Gun@12",
                "--press", "Shoot opponent@12.5", "--after", "16"],
            run => run.Stdout.Contains("opponent got shot") ? null : "no live round hit the computer", Seeds: [2]),
        // A whole match on the fast clock, ending on the result tab with its summary; the player's shots at the
        // computer win it with about every other seed.
        new("win-tab", true, ["--scene", "Game", "--autoplay", "--after", "200"],
            run => run.IntPreference("wins") == 13 ? null : "the match did not end in a win", Seeds: [1, 2, 3, 7, 8]),
        // The fast clock's first shot with seed 1 is the player's live round at the computer: the flash, the recoil, the lit room.
        new("live-shot", true, ["--scene", "Game", "--autoplay", "--after", "10.78"],
            run => run.Stdout.Contains("opponent got shot") ? null : "no live round hit the opponent by then"),
    ];

    public static TheoryData<string> StopNames => new(Stops.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(StopNames))]
    public void Each_screen_is_reached_and_drawn_into_a_picture_that_is_not_blank(string name)
    {
        var stop = Stops.Single(s => s.Name == name);
        var shot = Path.Combine(Folder, name + ".png");
        Directory.CreateDirectory(Folder);
        string? problem = null;
        foreach (var seed in stop.Seeds ?? [1])
        {
            File.Delete(shot);
            problem = Visit(stop, shot, seed);
            if (problem is null) break;
            output.WriteLine($"{name}, seed {seed}: {problem}");
        }
        output.WriteLine($"{name}: {shot}");

        Assert.True(problem is null, $"{name}: {problem}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var picture = new PngPicture(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 300, $"only {picture.DistinctColors()} colours: the picture is nearly blank");
    }

    /// <summary>Runs the game for a stop; fails on a run that goes wrong, and says why the screen was not reached, or null.</summary>
    private static string? Visit(Stop stop, string shot, int seed)
    {
        using var dir = new TempDirectory();
        var profile = dir.Sub("profile");
        Directory.CreateDirectory(profile);
        if (stop.WithProfile) File.WriteAllText(Path.Combine(profile, "preferences.json"), TourProfile);
        var seedArg = seed.ToString(CultureInfo.InvariantCulture);

        var run = GameProcess.RunUnderXvfb(dir.Path, ["--profile", profile, "--seed", seedArg, "--screenshot", shot, .. stop.Args]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        Assert.DoesNotContain("press: no active", run.Stdout);
        var prefsPath = Path.Combine(profile, "preferences.json");
        var tour = new TourRun(run.Stdout, File.Exists(prefsPath) ? File.ReadAllText(prefsPath) : "");
        return stop.Reached?.Invoke(tour);
    }

    /// <summary>A player some way into the game, so the menu shows real figures; the volume is part way, the switch on.</summary>
    private const string TourProfile = """
        {
          "best": { "type": "int", "value": 3100 },
          "losses": { "type": "int", "value": 9 },
          "profile": { "type": "int", "value": 1 },
          "trofies": { "type": "int", "value": 2750 },
          "username": { "type": "string", "value": "Guest #4817203956" },
          "vibrations": { "type": "int", "value": 1 },
          "volume": { "type": "float", "value": "0.65" },
          "wins": { "type": "int", "value": 12 }
        }
        """;
}
