using System.Globalization;
using LastShell.Game.records;
using LastShell.Simulation.Bot;
using LastShell.Simulation.Replay;

namespace LastShell.Bench.Replay;

/// <summary>
/// Game seconds per CPU second of replay checks, beside the bot simulation that recorded the same matches in the
/// same run (the anchor), and their ratio.
/// </summary>
public static class ReplayBenchmark
{
    public static void Run(string[] args)
    {
        int matches = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 40;
        var c = CultureInfo.InvariantCulture;
        var files = new MemoryRecordFiles();
        MatchRecords.Files = files;
        SimulationReport simulated;
        try
        {
            // One match first, so neither figure pays for the first compilation.
            BotMatchSimulation.Run(1, 99);
            files.Files.Clear();
            simulated = BotMatchSimulation.Run(matches, 1);
        }
        finally
        {
            MatchRecords.Files = null;
        }
        double gameSeconds = 0, cpuMs = 0;
        int differences = 0;
        foreach (var (_, record) in MatchRecords.Load(files))
        {
            var report = ReplayCheck.Run(record);
            gameSeconds += report.GameSeconds;
            cpuMs += report.CpuMilliseconds;
            if (report.Difference is not null) differences++;
        }
        double replay = gameSeconds / (cpuMs / 1000);
        Console.WriteLine($"replay --check of {matches} recorded bot matches, {differences} with a difference");
        Console.WriteLine(string.Format(c, "bot simulation (anchor): {0:0} game seconds per CPU second", simulated.GameSecondsPerCpuSecond));
        Console.WriteLine(string.Format(c, "replay --check:          {0:0} game seconds per CPU second", replay));
        Console.WriteLine(string.Format(c, "ratio replay / simulation: {0:0.00}", replay / simulated.GameSecondsPerCpuSecond));
    }
}
