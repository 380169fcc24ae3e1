using LastShell.Engine.Ui;
using LastShell.Realtime.Keys;

namespace LastShell.Desktop.Cli;

/// <summary>How one run of the game is set up from the command line.</summary>
public sealed record PlayOptions(
    string? ProfileDirectory,
    int Seed,
    string? Scene,
    string? ScreenshotPath,
    double? AfterSeconds,
    bool Headless,
    IReadOnlyList<string> Presses,
    bool Autoplay,
    Uri? Backend = null,
    IReadOnlyList<string>? Keys = null,
    bool Rejoin = false,
    string? Watch = null,
    bool Uncapped = false)
{
    /// <summary>The keys of "--key", in the order given; call once <see cref="Problem"/> has found none unreadable.</summary>
    public IReadOnlyList<(Key Key, double AtSeconds)> ScheduledKeys() =>
        (Keys ?? []).Select(k => ScheduledPress.Parse(k)!).Select(p => (Enum.Parse<Key>(p.ObjectName, ignoreCase: true), p.AtSeconds)).ToList();

    /// <summary>The presses of "--press", in the order given; call once <see cref="Problem"/> has found none unreadable.</summary>
    public IReadOnlyList<ScheduledPress> ScheduledPresses() => Presses.Select(p => ScheduledPress.Parse(p)!).ToList();

    /// <summary>Why these options cannot run together, or null when they can.</summary>
    public string? Problem()
    {
        if (AfterSeconds is <= 0 or double.NaN) return "--after must be a positive number of seconds";
        if (ScreenshotPath is not null && AfterSeconds is null) return "--screenshot needs --after SECONDS";
        if ((Rejoin || Watch is not null) && Scene is not null) return "--rejoin and --watch start in the match; leave out --scene";
        if (Rejoin && Watch is not null) return "give --rejoin or --watch, not both";
        if (Watch is not null && KeyRules.Check(Watch) is { } problem) return $"--watch takes a room code: {problem}";
        if (ScreenshotPath is not null && Headless) return "--screenshot needs the window; leave out --headless";
        if (Presses.FirstOrDefault(p => ScheduledPress.Parse(p) is null) is { } bad)
            return $"--press takes {ScheduledPress.Format}, such as B_Settings@1.5; not '{bad}'";
        if ((Keys ?? []).FirstOrDefault(k => ScheduledPress.Parse(k) is not { } p || !Enum.TryParse<Key>(p.ObjectName, ignoreCase: true, out _) || int.TryParse(p.ObjectName, out _)) is { } badKey)
            return $"--key takes KEY@SECONDS with KEY one of {string.Join(", ", Enum.GetNames<Key>())}; not '{badKey}'";
        return null;
    }
}
