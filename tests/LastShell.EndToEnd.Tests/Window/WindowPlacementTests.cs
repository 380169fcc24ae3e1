using System.Text.Json.Nodes;
using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>The window comes back the size it was, and keeps that in its profile.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests
{
    [Fact]
    public void The_stored_size_is_restored_and_the_windowed_placement_is_stored_at_the_end()
    {
        using var dir = new TempDirectory();
        var profile = dir.Sub("profile");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.json"),
            """{"windowWidth":{"type":"int","value":960},"windowHeight":{"type":"int","value":540},"windowX":{"type":"int","value":-5000},"windowY":{"type":"int","value":0}}""");
        var shot = dir.Sub("small.png");

        var run = GameProcess.RunUnderXvfb(dir.Path, "--profile", profile, "--screenshot", shot, "--after", "2");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}\n{run.Stdout}");
        var picture = new PngPicture(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(profile, "preferences.json")))!;
        int Stored(string key) => (int)stored[key]!["value"]!;
        Assert.Equal((960, 540, 0), (Stored("windowWidth"), Stored("windowHeight"), Stored("windowFullscreen")));
        // A position off every monitor is not restored: the window stays where the desktop put it.
        Assert.InRange(Stored("windowX"), 0, 1280);
    }
}
