using System.Globalization;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Benchmarks of the realtime database: <c>latency</c>, <c>capacity</c>, <c>matchmaking</c>, or all of them.
/// Options: --commands N (latency), --rooms 250,500,..., --window SECONDS, --warmup SECONDS (3 by default), --server-env NAME=VALUE,...,
/// --collector Serving|Workstation|LowLatency|Server and --without-anchor (capacity; --server-env
/// LASTSHELL_BENCH_GC_TRACE=FILE has the server write each collection's phases to FILE, and beside it
/// LASTSHELL_BENCH_ALLOC_TRACE=FILE2 a line per ~100 KB allocated with the type that crossed the mark),
/// --finished N (matchmaking).
/// </summary>
public static class RealtimeBenchmarks
{
    public static int Run(string[] args)
    {
        int mode = Array.IndexOf(args, ServerChild.Mode);
        if (mode >= 0)
            return ServerChild.ServeAsync(args[mode + 1], int.Parse(args[mode + 2], CultureInfo.InvariantCulture),
                long.Parse(args[mode + 3], CultureInfo.InvariantCulture), Enum.Parse<ServerCollector>(args[mode + 4])).GetAwaiter().GetResult();
        mode = Array.IndexOf(args, CapacityLoad.Mode);
        if (mode >= 0)
            return CapacityLoad.RunAsync(args[mode + 1], args[mode + 2], args[mode + 3], args[mode + 4]).GetAwaiter().GetResult();
        BenchProcess.ProgramArguments = ProgramArguments(args);
        string which = args.FirstOrDefault(arg => arg is "latency" or "capacity" or "matchmaking" or "all") ?? "all";
        RunAsync(args, which).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(string[] args, string which)
    {
        if (which is "latency" or "all")
            await LatencyBenchmark.RunAsync(Number(args, "--commands", 10_000));
        if (which is "capacity" or "all")
        {
            int[] steps = Option(args, "--rooms")?.Split(',').Select(step => int.Parse(step, CultureInfo.InvariantCulture)).ToArray()
                ?? [250, 500, 1000, 2000, 2500, 3000, 4000, 5000];
            var environment = (Option(args, "--server-env") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
            await new CapacityBenchmark(TimeSpan.FromSeconds(Number(args, "--window", 15)), environment, !args.Contains("--without-anchor"),
                Enum.Parse<ServerCollector>(Option(args, "--collector") ?? nameof(ServerCollector.Serving), ignoreCase: true),
                Option(args, "--warmup") is { } warmup ? TimeSpan.FromSeconds(int.Parse(warmup, CultureInfo.InvariantCulture)) : null).RunAsync(steps);
        }
        if (which is "matchmaking" or "all")
            await MatchmakingBenchmark.RunAsync(Number(args, "--finished", 100_000), 20);
    }

    /// <summary>The arguments before ours, which lead this program here again when the server child starts.</summary>
    private static string[] ProgramArguments(string[] args)
    {
        string[] all = Environment.GetCommandLineArgs()[1..];
        bool endsWithOurs = all.Length >= args.Length && all.AsSpan(all.Length - args.Length).SequenceEqual(args);
        return endsWithOurs ? all[..^args.Length] : [];
    }

    private static string? Option(string[] args, string name)
    {
        int index = Array.IndexOf(args, name);
        return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
    }

    private static int Number(string[] args, string name, int fallback) =>
        Option(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
}
