using System.Text.Json.Nodes;
using LastShell.EndToEnd.Tests.Online;
using TempDirectory = LastShell.EndToEnd.Tests.Window.TempDirectory;

namespace LastShell.EndToEnd.Tests.Desktop;

/// <summary>Two copies of the game started by one user without --profile, at the same time.</summary>
public sealed class TwoWindowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void ASecondProcessPlaysOnAProfileOfItsOwnAndKeepsItForTheNextTime()
    {
        using var home = new TempDirectory();
        var backend = FreePort.Address(FreePort.Next()).ToString();
        var config = Path.Combine(home.Path, ".config", "lastshell");

        using (var first = UserProcess.Start(home.Path, "--headless", "--after", "100000", "--backend", backend))
        {
            Assert.True(first.WaitForOutput($"profile {config}", Limit), first.Output);
            for (int round = 0; round < 2; round++)
            {
                using var second = UserProcess.Start(home.Path, "--headless", "--after", "3", "--backend", backend);
                Assert.True(second.WaitForExit(Limit), second.Output);
                Assert.True(second.ExitCode == 0, second.Output);
                Assert.Contains($"this one plays as player-2 ({Path.Combine(config, "player-2")}{(round == 0 ? ", a new guest profile" : "")})", second.Output);
            }
            Assert.True(UserIdOf(config) is not null, "the first process wrote no user id");
        }

        var firstId = UserIdOf(config);
        var secondId = UserIdOf(Path.Combine(config, "player-2"));
        Assert.NotNull(secondId);
        Assert.NotEqual(firstId, secondId);
        Assert.StartsWith("Guest #", Value(Path.Combine(config, "player-2"), "username"));
        Assert.False(Directory.Exists(Path.Combine(config, "player-3")));
    }

    [Fact]
    public void AnExplicitProfileInUseIsRefusedInOneLine()
    {
        using var home = new TempDirectory();
        var profile = Path.Combine(home.Path, "p");
        var backend = FreePort.Address(FreePort.Next()).ToString();
        using var first = UserProcess.Start(home.Path, "--headless", "--after", "100000", "--profile", profile, "--backend", backend);
        Assert.True(first.WaitForOutput($"profile {profile}", Limit), first.Output);

        using var second = UserProcess.Start(home.Path, "--headless", "--after", "3", "--profile", profile, "--backend", backend);
        Assert.True(second.WaitForExit(Limit));
        Assert.Equal(1, second.ExitCode);
        Assert.Equal($"lastshell: the profile directory {profile} is in use by another LastShell", second.Output.Trim());
    }

    [Fact]
    public void TheDatabaseOfTheOldStateDirectoryIsMovedToTheDataDirectoryOnce()
    {
        using var home = new TempDirectory();
        var old = Path.Combine(home.Path, ".local", "state", "lastshell", "realtime");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "marker"), "kept");
        var moved = Path.Combine(home.Path, ".local", "share", "lastshell", "realtime");
        var backend = FreePort.Address(FreePort.Next()).ToString();

        using var run = UserProcess.Start(home.Path, "--headless", "--after", "2", "--backend", backend);
        Assert.True(run.WaitForExit(Limit), run.Output);

        Assert.Contains($"the realtime database moved from {old} to {moved}", run.Output);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(moved, "marker")));
        Assert.False(Directory.Exists(old));
        using var again = UserProcess.Start(home.Path, "--headless", "--after", "2", "--backend", backend);
        Assert.True(again.WaitForExit(Limit), again.Output);
        Assert.DoesNotContain("moved", again.Output);
    }

    private static string? UserIdOf(string profile) => Value(profile, "userid");

    private static string? Value(string profile, string key)
    {
        var file = Path.Combine(profile, "preferences.json");
        return File.Exists(file) ? (string?)JsonNode.Parse(File.ReadAllText(file))?[key]?["value"] : null;
    }
}
