/*
 * Reads a match record from disk, then either checks it headless or opens the game on the replay
 * scene. Read gives the record, or reports the problem and gives null; Check runs the comparison
 * and prints its report. The window gets the record through the static RecordPlayback.Pending, not
 * through the options. The exit code is 2 for an unreadable record and 1 for a difference found by
 * the check.
 */
using System.CommandLine;
using System.Globalization;
using LastShell.Desktop.App;
using LastShell.Engine.Preferences;
using LastShell.Game.records;
using LastShell.Game.replay;
using LastShell.Game.scenes;
using LastShell.Simulation.Replay;

namespace LastShell.Desktop.Cli;

/// <summary><c>lastshell replay FILE</c>: plays a match record back in the window, or checks it headless with <c>--check</c>.</summary>
public static class ReplayCommand
{
    public static Command Create()
    {
        var file = new Argument<string>("FILE") { Description = "A match record, as kept under the data folder's lastshell/matches" };
        var check = new Option<bool>("--check")
        {
            Description = "Replay headless at full speed, compare every shot and the result with the record, print the first difference",
        };
        var profile = new Option<string>("--profile")
        {
            Description = "Directory of the preferences file",
            HelpName = "DIR",
            DefaultValueFactory = _ => FilePreferencesStore.DefaultDirectory(),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window after --after seconds, then exit", HelpName = "FILE" };
        var after = new Option<double?>("--after") { Description = "Real seconds to run the window", HelpName = "SECONDS" };
        var press = new Option<string[]>("--press") { Description = "Click a widget by name once SECONDS have passed (repeatable)", HelpName = ScheduledPress.Format };
        var command = new Command("replay", "Play a match record back: pause, 1x/2x/4x, step to the next shot; or check it headless")
        {
            file, check, profile, screenshot, after, press,
        };
        command.SetAction(parse =>
        {
            // Taken from the invocation's configuration instead of Console, so a caller can
            // redirect both.
            var output = parse.InvocationConfiguration.Output;
            var error = parse.InvocationConfiguration.Error;
            string path = parse.GetValue(file)!;
            if (Read(path, error) is not { } record) return 2;
            // With --check the command ends here, and the profile, screenshot, after and press
            // options have no effect.
            if (parse.GetValue(check)) return Check(path, record, output, error);
            // Must be set before the game runs, as Run is only told the scene's name, not the
            // record.
            RecordPlayback.Pending = record;
            // The seed is the record's own, or 1 when it has none. The later options, such as
            // backend and keys, keep their defaults.
            return GameProgram.Run(new PlayOptions(parse.GetValue(profile)!, record.Seed ?? 1, ReplayScene.Name, parse.GetValue(screenshot),
                parse.GetValue(after), false, parse.GetValue(press) ?? [], false), SceneCatalog.Default);
        });
        return command;
    }

    private static MatchRecord? Read(string path, TextWriter error)
    {
        string text;
        // Just I/O and access failures become a message and a null; other exceptions pass through
        // to the caller.
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"replay: cannot read {path}: {e.Message}");
            return null;
        }
        if (MatchRecords.Parse(text, out string problem) is { } record) return record;
        error.WriteLine($"replay: {path} is not a readable match record: {problem}");
        return null;
    }

    private static int Check(string path, MatchRecord record, TextWriter output, TextWriter error)
    {
        var report = ReplayCheck.Run(record);
        // Keeps the decimal separator a point whatever the machine's language: 12.34 game seconds
        // prints as 12.3.
        var c = CultureInfo.InvariantCulture;
        // Refused commands are listed on the error writer but don't change the exit code, which
        // depends on the difference alone.
        foreach (string refused in report.Refused) error.WriteLine($"replay: command refused: {refused}");
        output.WriteLine(string.Format(c, "replay: {0}: {1} shots in {2:0.0} game seconds, {3:0} game seconds per CPU second",
            path, report.Shots, report.GameSeconds, report.GameSecondsPerCpuSecond));
        if (report.Difference is { } difference)
        {
            output.WriteLine($"replay: first difference: {difference}");
            return 1;
        }
        output.WriteLine("replay: no difference");
        return 0;
    }
}
