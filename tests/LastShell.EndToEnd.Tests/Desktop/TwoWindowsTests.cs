/*
 * Runs the real executable several times in one temporary home and checks which profile and data
 * directories it uses. The tests start processes through UserHome, wait for a line of output or
 * for the exit, then compare the output with the files left on disk. UserIdOf and Value read a
 * profile's stored preferences directly from its JSON file.
 */
using System.Text.Json.Nodes;
using LastShell.EndToEnd.Tests.Online;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>Two copies of the game started by one user without --profile, at the same time; and the files they keep.</summary>
public sealed class TwoWindowsTests
{
    /// <summary>
    /// Bounds each single wait, not a whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_second_process_plays_on_a_profile_of_its_own_and_keeps_it_for_the_next_time()
    {
        using var home = new TempDirectory();
        var backend = FreePort.Address(FreePort.Next()).ToString();
        var config = Path.Combine(home.Path, ".config", "lastshell");

        // Each runs until its backend is ready, by when its user id is stored.
        using (var first = UserHome.Start(home.Path, "--headless", "--after", "100000", "--backend", backend))
        {
            // The first process must hold the default profile before the second starts, or the two
            // could swap roles.
            await first.WaitForOutputAsync("backend ready: ", Limit);
            // Round 0 creates player-2 and announces a new guest profile; round 1 must find the
            // same directory again, without that note. The second process is disposed at the end
            // of each round, which frees player-2 while the first still runs.
            for (int round = 0; round < 2; round++)
            {
                using var second = UserHome.Start(home.Path, "--headless", "--after", "100000", "--backend", backend);
                await second.WaitForOutputAsync("backend ready: ", Limit);
                Assert.Contains($"this one plays as player-2 ({Path.Combine(config, "player-2")}{(round == 0 ? ", a new guest profile" : "")})", second.Stdout);
                Assert.Contains($"profile {Path.Combine(config, "player-2")}", second.Stdout);
            }
            Assert.Contains($"profile {config}", first.Stdout);
        }

        // Different ids show that the two processes did not share one user.
        var firstId = UserIdOf(config);
        var secondId = UserIdOf(Path.Combine(config, "player-2"));
        Assert.NotNull(firstId);
        Assert.NotNull(secondId);
        Assert.NotEqual(firstId, secondId);
        Assert.StartsWith("Guest #", Value(Path.Combine(config, "player-2"), "username"));
        // A player-3 directory would mean that round 1 did not reuse player-2.
        Assert.False(Directory.Exists(Path.Combine(config, "player-3")));
    }

    [Fact]
    public async Task An_explicit_profile_in_use_is_refused_in_one_line()
    {
        using var home = new TempDirectory();
        var profile = home.Sub("p");
        var backend = FreePort.Address(FreePort.Next()).ToString();
        using var first = UserHome.Start(home.Path, "--headless", "--after", "100000", "--profile", profile, "--backend", backend);
        // The profile line shows that the first process has settled on the directory, so the
        // second one meets it in use.
        await first.WaitForOutputAsync($"profile {profile}", Limit);

        using var second = UserHome.Start(home.Path, "--headless", "--after", "3", "--profile", profile, "--backend", backend);
        Assert.Equal(1, await second.WaitAsync(Limit));
        Assert.Equal($"lastshell: the profile directory {profile} is in use by another LastShell", second.Stderr.Trim());
        // The refusal goes to stderr alone, and comes before anything is written to stdout.
        Assert.Equal("", second.Stdout);
    }

    [Fact]
    public async Task The_database_of_the_old_state_directory_is_moved_to_the_data_directory_once()
    {
        using var home = new TempDirectory();
        var old = Path.Combine(home.Path, ".local", "state", "lastshell", "realtime");
        Directory.CreateDirectory(old);
        // The marker's content shows afterwards that the old directory's files were carried over,
        // rather than a fresh directory created.
        File.WriteAllText(Path.Combine(old, "marker"), "kept");
        var moved = Path.Combine(home.Path, ".local", "share", "lastshell", "realtime");
        var backend = FreePort.Address(FreePort.Next()).ToString();

        using (var run = UserHome.Start(home.Path, "--headless", "--after", "2", "--backend", backend))
        {
            Assert.Equal(0, await run.WaitAsync(Limit));
            Assert.Contains($"the realtime database moved from {old} to {moved}", run.Stdout);
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "marker")));
        Assert.False(Directory.Exists(old));

        // With the old directory gone, a second start has nothing to move and must not report a
        // move.
        using var again = UserHome.Start(home.Path, "--headless", "--after", "2", "--backend", backend);
        Assert.Equal(0, await again.WaitAsync(Limit));
        Assert.DoesNotContain("moved", again.Stdout);
    }

    private static string? UserIdOf(string profile) => Value(profile, "userid");

    /// <summary>
    /// Each preference is an object holding its content under "value", as in {"userid": {"value":
    /// "..."}}. A missing file or key gives null, which lets the caller's NotNull assertion report
    /// it.
    /// </summary>
    private static string? Value(string profile, string key)
    {
        var file = Path.Combine(profile, "preferences.json");
        return File.Exists(file) ? (string?)JsonNode.Parse(File.ReadAllText(file))?[key]?["value"] : null;
    }
}
