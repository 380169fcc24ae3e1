namespace LastShell.Cli;

/// <summary>How one run of the game is set up from the command line.</summary>
public sealed record PlayOptions(
    string ProfileDirectory,
    int Seed,
    string? Scene,
    string? ScreenshotPath,
    double? AfterSeconds,
    bool Headless)
{
    /// <summary>Why these options cannot run together, or null when they can.</summary>
    public string? Problem()
    {
        if (AfterSeconds is <= 0 or double.NaN) return "--after must be a positive number of seconds";
        if (ScreenshotPath is not null && AfterSeconds is null) return "--screenshot needs --after SECONDS";
        if (ScreenshotPath is not null && Headless) return "--screenshot needs the window; leave out --headless";
        return null;
    }
}
