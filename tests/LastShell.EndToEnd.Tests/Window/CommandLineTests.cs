using LastShell.EndToEnd.Tests.Support;

namespace LastShell.EndToEnd.Tests.Window;

/// <summary>How the executable starts, refuses and stops when no window is involved or none can be had.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(null, new[] { "--headless", "--after", "20" }, 0, "")]
    [InlineData(null, new[] { "--headless", "--after", "1", "--scene", "NoSuchScene" }, 2, "unknown scene 'NoSuchScene'")]
    [InlineData(null, new[] { "--screenshot", "x.png" }, 2, "--screenshot needs --after")]
    [InlineData(null, new[] { "--headless", "--after", "0" }, 2, "--after must be a positive number")]
    [InlineData(null, new[] { "--headless", "--after", "1", "--press", "B_Settings" }, 2, "--press takes NAME@SECONDS")]
    [InlineData(null, new[] { "--headless", "--after", "2", "--press", "NoSuchButton@1", "--autoplay" }, 0, "")]
    [InlineData(null, new[] { "--after", "1" }, 1, "cannot open a window: no display")]
    [InlineData(":987", new[] { "--after", "1" }, 1, "cannot open a window: display ':987' cannot be reached")]
    public void Runs_without_a_usable_display_end_with_the_expected_code_and_one_clear_line(string? display, string[] args, int exitCode, string stderr)
    {
        using var dir = new TempDirectory();

        var run = GameProcess.RunOnDisplay(display, dir.Path, [.. args, "--profile", dir.Sub("profile")]);

        Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}, expected {exitCode}\n{run.Stderr}\n{run.Stdout}");
        if (stderr.Length == 0)
        {
            Assert.Equal("", run.Stderr);
            return;
        }
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{run.Stderr}");
        Assert.Contains(stderr, lines[0]);
    }
}
