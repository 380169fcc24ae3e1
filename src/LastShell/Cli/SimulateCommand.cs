using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using LastShell.Simulation.Bot;

namespace LastShell.Desktop.Cli;

/// <summary><c>lastshell simulate</c>: plays whole bot matches headless on the simulated clock and prints their figures.</summary>
public static class SimulateCommand
{
    private static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(2);

    public static Command Create()
    {
        var matches = new Option<int>("--matches")
        {
            Description = "Number of bot matches to play",
            HelpName = "N",
            DefaultValueFactory = _ => 100,
        };
        matches.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int>() < 1) result.AddError("--matches must be at least 1");
        });
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the run; every match gets its own seed from it and its number",
            HelpName = "S",
            DefaultValueFactory = _ => 1,
        };
        var json = new Option<bool>("--json") { Description = "Print the figures as one JSON object" };
        var command = new Command("simulate", "Play bot matches headless, the local side by an auto-player, and print their figures")
        {
            matches, seed, json,
        };
        var online = SimulateOnline.AddTo(command);
        command.SetAction(parse => online.IsOn(parse)
            ? online.Run(parse, parse.GetValue(matches), parse.GetValue(seed), parse.GetValue(json),
                parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error)
            : Run(parse.GetValue(matches), parse.GetValue(seed), parse.GetValue(json),
                parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return command;
    }

    private static int Run(int matches, int seed, bool json, TextWriter output, TextWriter error)
    {
        var clock = Stopwatch.StartNew();
        var lastProgress = TimeSpan.Zero;
        var report = BotMatchSimulation.Run(matches, seed, figures =>
        {
            if (clock.Elapsed - lastProgress < ProgressEvery) return;
            lastProgress = clock.Elapsed;
            error.WriteLine($"simulate: {figures.Match + 1}/{matches} matches played");
        });
        if (json) output.WriteLine(Json(report, matches, seed));
        else WriteText(report, seed, output);
        if (report.Failure is not { } failure) return 0;
        error.WriteLine($"simulate: match {failure.Match} of seed {seed} failed (match seed {failure.Seed}): {failure.Reason}");
        return 1;
    }

    internal static void WriteText(SimulationReport report, int seed, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine($"matches: {report.Matches.Count} (seed {seed})");
        output.WriteLine($"wins: {report.Wins}, losses: {report.Losses}");
        output.WriteLine(string.Format(c, "shots per match: {0:0.0}", report.ShotsPerMatch));
        output.WriteLine(string.Format(c, "game minutes per match: {0:0.00}", report.GameMinutesPerMatch));
        output.WriteLine(string.Format(c, "CPU milliseconds per match: {0:0.0}", report.CpuMillisecondsPerMatch));
        output.WriteLine(string.Format(c, "game seconds per CPU second: {0:0}", report.GameSecondsPerCpuSecond));
    }

    internal static string Json(SimulationReport report, int matches, int seed) => JsonSerializer.Serialize(new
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
        failure = report.Failure is { } f ? new { match = f.Match, matchSeed = f.Seed, reason = f.Reason } : null,
    });
}
