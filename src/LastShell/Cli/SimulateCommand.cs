/*
 * Plays a batch of bot matches without a window and reports their figures as text or as one JSON
 * object. The parsed command goes through WithRecords, which sets where match records are written,
 * and then either to SimulateOnline when --online is given or to the local Run. Run drives
 * BotMatchSimulation, sends progress and failures to the error writer and the figures to the
 * output writer, and turns a failure into exit code 1. WriteText and Json are also called by
 * SimulateOnline, so a change to their lines or keys shows in both modes.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using LastShell.Desktop.Records;
using LastShell.Game.items;
using LastShell.Game.records;
using LastShell.Simulation.Bot;

namespace LastShell.Desktop.Cli;

/// <summary><c>lastshell simulate</c>: plays whole bot matches headless on the simulated clock and prints their figures.</summary>
public static class SimulateCommand
{
    /// <summary>
    /// Least real time between two progress lines, so that quick matches don't flood the error
    /// stream.
    /// </summary>
    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(2);

    public static Command Create()
    {
        var matches = new Option<int>("--matches")
        {
            Description = "Number of bot matches to play",
            HelpName = "N",
            DefaultValueFactory = _ => 100,
            CustomParser = ValueParsers.WholeNumber("--matches", n => n < 1 ? "--matches must be at least 1" : null),
        };
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the run; every match gets its own seed from it and its number",
            HelpName = "S",
            DefaultValueFactory = _ => 1,
            CustomParser = ValueParsers.WholeNumber("--seed", _ => null),
        };
        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object" };
        var records = new Option<string?>("--records") { Description = "Write the record of every match into this folder", HelpName = "DIR" };
        var bot = LevelOption("--bot", "Level of the computer opponent: Easy, Normal (default) or Expert");
        var against = LevelOption("--against", "Level of a computer opponent playing the local side instead of the auto-player");
        var command = new Command("simulate", "Play bot matches headless, the local side by an auto-player, and print their figures")
        {
            matches, seed, json, bot, against, records,
        };
        var online = SimulateOnline.AddTo(command);
        // WithRecords wraps both branches, so --records works for online and local runs alike. The
        // writers come from the invocation's configuration, not from Console, so a caller that
        // redirects them gets all that this command prints.
        command.SetAction(parse => WithRecords(parse.GetValue(records), () => online.IsOn(parse)
            ? online.Run(parse, parse.GetValue(matches), parse.GetValue(seed), parse.GetValue(json),
                parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error)
            : Run(parse.GetValue(matches), parse.GetValue(seed), parse.GetValue(json), Pairing(parse, bot, against),
                parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error)));
        return command;
    }

    /// <summary>Runs with the matches' records written to <paramref name="directory"/>, or to none.</summary>
    private static int WithRecords(string? directory, Func<int> run)
    {
        // MatchRecords.Files is static, so the setting holds for the whole process and not just
        // for this run. That is why the finally block clears it even when the run throws; two runs
        // at once would overwrite each other's folder.
        MatchRecords.Files = directory is null ? null : new DirectoryRecordFiles(directory);
        try
        {
            return run();
        }
        finally
        {
            MatchRecords.Files = null;
        }
    }

    private static Option<string?> LevelOption(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "LEVEL" };
        // Rejects an unknown level while the command line is being read, which lets Pairing ignore
        // a failed parse: by then a text that is present is known to be a level. An option that
        // was not given yields null and passes.
        option.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !BotLevels.TryParse(text, out _))
                result.AddError($"{name} must be one of {string.Join(", ", BotLevels.All)}");
        });
        return option;
    }

    /// <summary>The levels asked for, or null when neither option is given: the plain run against the auto-player.</summary>
    private static BotPairing? Pairing(ParseResult parse, Option<string?> bot, Option<string?> against)
    {
        string? botLevel = parse.GetValue(bot), againstLevel = parse.GetValue(against);
        // Null here also switches off the ladder lines and the JSON ladder object, because Run
        // derives that flag from whether a pairing exists.
        if (botLevel is null && againstLevel is null) return null;
        BotLevels.TryParse(botLevel, out var computer);
        // The two levels treat absence differently. With only --against Expert, the opponent gets
        // whatever level TryParse leaves for a null text and the local side is Expert; with only
        // --bot Expert, the local side stays null, which keeps the auto-player there.
        return new BotPairing(computer, BotLevels.TryParse(againstLevel, out var local) ? local : null);
    }

    private static int Run(int matches, int seed, bool json, BotPairing? pairing, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var lastProgress = TimeSpan.Zero;
        var report = BotMatchSimulation.Run(matches, seed, figures =>
        {
            // The callback may come after each match, but prints only when two seconds have passed
            // since the last line; a run shorter than that prints none. Match counts from zero, so
            // index 41 of 100 prints as 42/100.
            if (clock.Elapsed - lastProgress < ProgressEvery) return;
            lastProgress = clock.Elapsed;
            error.WriteLine($"simulate: {figures.Match + 1}/{matches} matches played");
        }, pairing);
        // The figures are written before the failure is looked at, so a run that broke off still
        // reports the matches it did finish.
        if (json) output.WriteLine(Json(report, matches, seed, pairing is not null));
        else WriteText(report, seed, output, pairing is not null);
        if (report.Failure is not { } failure) return 0;
        error.WriteLine($"simulate: match {failure.Match} of seed {seed} failed (match seed {failure.Seed}): {failure.Reason}");
        return 1;
    }

    /// <summary>
    /// The count printed is that of matches played, which can be below the number asked for after a
    /// failure. Numbers with decimals are formatted with the invariant culture, so the output reads
    /// the same on every machine.
    /// </summary>
    internal static void WriteText(SimulationReport report, int seed, TextWriter output, bool ladder = false)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"matches: {report.Matches.Count} (seed {seed})");
        output.WriteLine($"wins: {report.Wins}, losses: {report.Losses}");
        if (ladder) WriteLadder(report, output);
        output.WriteLine(string.Format(c, "shots per match: {0:0.0}", report.ShotsPerMatch));
        output.WriteLine(string.Format(c, "game minutes per match: {0:0.00}", report.GameMinutesPerMatch));
        output.WriteLine(string.Format(c, "CPU milliseconds per match: {0:0.0}", report.CpuMillisecondsPerMatch));
        output.WriteLine(string.Format(c, "game seconds per CPU second: {0:0}", report.GameSecondsPerCpuSecond));
    }

    /// <summary>The computer opponent's share of the matches with its 95 % interval, and the expert's slowest decision.</summary>
    private static void WriteLadder(SimulationReport report, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        // Share and interval bounds are fractions and are scaled by 100 for print: 55 wins of 100
        // is a share of 0.55 and prints as 55.0 %.
        var share = report.ComputerWins;
        var (low, high) = share.Interval;
        output.WriteLine(string.Format(c, "{0} (computer opponent) against {1} (local side): the computer wins {2} of {3}, {4:0.0} % (95 % interval {5:0.0}–{6:0.0} %)",
            report.Pairing.Bot, report.Pairing.LocalSide, share.Wins, share.Matches, 100 * share.Share, 100 * low, 100 * high));
        // Either side may be the expert, so both are checked; without one there is no expert
        // decision to time and the line is left out.
        if (report.Pairing.Bot == BotLevel.Expert || report.Pairing.Against == BotLevel.Expert)
            output.WriteLine(string.Format(c, "slowest expert decision: {0:0.00} ms (a frame at 60 per second: 16.67 ms)", report.SlowestDecisionMilliseconds));
    }

    /// <summary>
    /// The property names of the anonymous objects are the JSON keys, so renaming one changes the
    /// output. "matches" is the number asked for and "played" the number finished. Without a ladder
    /// or a failure, those keys are still present with null as their value. Shares stay fractions
    /// here, 0.55 where the text output says 55.0 %.
    /// </summary>
    internal static string Json(SimulationReport report, int matches, int seed, bool ladder = false) => JsonSerializer.Serialize(new
    {
        seed,
        matches,
        played = report.Matches.Count,
        wins = report.Wins,
        losses = report.Losses,
        shotsPerMatch = Math.Round(report.ShotsPerMatch, 2),
        gameMinutesPerMatch = Math.Round(report.GameMinutesPerMatch, 3),
        cpuMillisecondsPerMatch = Math.Round(report.CpuMillisecondsPerMatch, 2),
        gameSecondsPerCpuSecond = Math.Round(report.GameSecondsPerCpuSecond),
        ladder = ladder ? new
        {
            bot = report.Pairing.Bot.ToString(),
            against = report.Pairing.Against?.ToString(),
            computerWins = report.ComputerWins.Wins,
            computerShare = Math.Round(report.ComputerWins.Share, 4),
            interval95 = new[] { Math.Round(report.ComputerWins.Interval.Low, 4), Math.Round(report.ComputerWins.Interval.High, 4) },
            slowestDecisionMilliseconds = Math.Round(report.SlowestDecisionMilliseconds, 2),
        } : null,
        failure = report.Failure is { } f ? new { match = f.Match, matchSeed = f.Seed, reason = f.Reason } : null,
    });
}
