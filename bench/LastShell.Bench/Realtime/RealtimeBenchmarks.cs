using System.Globalization;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Benchmarks of the realtime database: <c>latency</c>, <c>capacity</c>, <c>matchmaking</c>, or all of them.
/// Options: --commands N (latency), --rooms 250,500,... and --window SECONDS (capacity), --finished N (matchmaking).
/// </summary>
public static class RealtimeBenchmarks
{
    public static int Run(string[] args)
    {
        int mode = Array.IndexOf(args, ServerChild.Mode);
        if (mode >= 0)
            return ServerChild.ServeAsync(args[mode + 1], int.Parse(args[mode + 2], CultureInfo.InvariantCulture)).GetAwaiter().GetResult();
        mode = Array.IndexOf(args, CapacityLoad.Mode);
        if (mode >= 0)
            return CapacityLoad.RunAsync(new Uri(args[mode + 1]), args[mode + 2], args[mode + 3]).GetAwaiter().GetResult();
        BenchProcess.ProgramArguments = ProgramArguments(args);
        string which = args.FirstOrDefault(arg => arg is "latency" or "capacity" or "matchmaking" or "all") ?? "all";
        RunAsync(args, which).GetAwaiter().GetResult();
        return 0;
    }

    private static async Task RunAsync(string[] args, string which)
    {
        if (which is "latency" or "all")
            await LatencyAsync(Number(args, "--commands", 10_000));
        if (which is "capacity" or "all")
        {
            int[] steps = Option(args, "--rooms")?.Split(',').Select(step => int.Parse(step, CultureInfo.InvariantCulture)).ToArray()
                ?? [250, 500, 1000, 2000, 2500, 3000, 4000, 5000];
            await new CapacityBenchmark(TimeSpan.FromSeconds(Number(args, "--window", 15))).RunAsync(steps);
        }
        if (which is "matchmaking" or "all")
            await MatchmakingBenchmark.RunAsync(Number(args, "--finished", 100_000), 20);
    }

    private static async Task LatencyAsync(int commands)
    {
        const int warmup = 500;
        Console.WriteLine($"command latency: {commands:N0} commands, one at a time, append (PUT) to child-added notification");
        var ours = await LatencyOnServerAsync(commands, warmup, rules: null);
        Console.WriteLine($"  realtime server (data sync per batch): {ours}");
        var ruled = await LatencyOnServerAsync(commands, warmup, RealtimeServer.Rules.DatabaseRules.Shipped());
        Console.WriteLine($"  same, the game's rules, signed in:     {ruled}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  cost of the rules per write: p50 {0:+0.000;-0.000} ms ({1:0.00}x), p99 {2:+0.000;-0.000} ms ({3:0.00}x)",
            ruled.P50 - ours.P50, ruled.P50 / ours.P50, ruled.P99 - ours.P99, ruled.P99 / ours.P99));
        var redis = await RedisRound.MeasureAsync(commands, warmup);
        if (redis is null)
        {
            Console.WriteLine("  redis pub/sub: skipped, no redis-server on PATH (apt-get install redis-server)");
            return;
        }
        Console.WriteLine($"  redis pub/sub (no persistence):      {redis}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  ratio realtime/redis: p50 {0:0.0}x, p99 {1:0.0}x", ours.P50 / redis.P50, ours.P99 / redis.P99));
    }

    private static async Task<LatencySummary> LatencyOnServerAsync(int commands, int warmup, RealtimeServer.Rules.DatabaseRules? rules)
    {
        string data = BenchClients.NewDataDirectory("latency");
        try
        {
            await using var server = new RealtimeServer.RealtimeServer(new RealtimeServer.RealtimeServerOptions
            {
                Port = 0,
                DataDirectory = data,
                Rules = rules,
                LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
            });
            await server.StartAsync();
            return await CommandLatency.MeasureAsync(server.Address, commands, warmup, signedIn: rules is not null);
        }
        finally
        {
            BenchClients.DeleteDirectory(data);
        }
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
