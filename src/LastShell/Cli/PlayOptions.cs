namespace LastShell.Desktop.Cli;

/// <summary>How one run of the game is set up from the command line.</summary>
public sealed record PlayOptions(
    string ProfileDirectory,
    int Seed,
    string? Scene,
    string? ScreenshotPath,
    double? AfterSeconds,
    bool Headless,
    IReadOnlyList<string> Presses,
    bool Autoplay,
    Uri? Backend = null,
    bool Uncapped = false)
{
    /// <summary>The presses of "--press", in the order given; call once <see cref="Problem"/> has found none unreadable.</summary>
    public IReadOnlyList<ScheduledPress> ScheduledPresses() => Presses.Select(p => ScheduledPress.Parse(p)!).ToList();

    /// <summary>Why these options cannot run together, or null when they can.</summary>
    public string? Problem()
    {
        if (AfterSeconds is <= 0 or double.NaN) return "--after must be a positive number of seconds";
        if (ScreenshotPath is not null && AfterSeconds is null) return "--screenshot needs --after SECONDS";
        if (ScreenshotPath is not null && Headless) return "--screenshot needs the window; leave out --headless";
        if (Presses.FirstOrDefault(p => ScheduledPress.Parse(p) is null) is { } bad)
            return $"--press takes {ScheduledPress.Format}, such as B_Settings@1.5; not '{bad}'";
        return null;
    }
}
