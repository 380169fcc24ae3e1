using System.Globalization;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Benchmarks of the realtime database: <c>latency</c>, <c>capacity</c>, <c>matchmaking</c>, or all of them.
/// Options: --commands N (latency), --rooms 250,500,..., --window SECONDS, --server-env NAME=VALUE,... and
/// --without-anchor (capacity),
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
            await LatencyAsync(Number(args, "--commands", 10_000));
        if (which is "capacity" or "all")
        {
            int[] steps = Option(args, "--rooms")?.Split(',').Select(step => int.Parse(step, CultureInfo.InvariantCulture)).ToArray()
                ?? [250, 500, 1000, 2000, 2500, 3000, 4000, 5000];
            var environment = (Option(args, "--server-env") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)
                .Select(pair => pair.Split('=', 2)).ToDictionary(pair => pair[0], pair => pair[1]);
            await new CapacityBenchmark(TimeSpan.FromSeconds(Number(args, "--window", 15)), environment, !args.Contains("--without-anchor")).RunAsync(steps);
        }
        if (which is "matchmaking" or "all")
            await MatchmakingBenchmark.RunAsync(Number(args, "--finished", 100_000), 20);
    }

    /// <summary>
    /// One command's trip, append to child-added, one at a time: our server on this disk and on memory (/dev/shm,
    /// where a sync costs nothing: the non-disk part), beside the anchors of the same run (a durable Redis write,
    /// Redis pub/sub, one raw write + fdatasync on the same disk) and the ratios the goals are set in.
    /// </summary>
    private static async Task LatencyAsync(int commands)
    {
        const int warmup = 500;
        Console.WriteLine($"command latency: {commands:N0} commands, one at a time, append (PUT) to child-added notification");
        var ours = await OursAsync(BenchClients.NewDataDirectory("latency"), commands, warmup, rules: null);
        Console.WriteLine($"  realtime server, data on disk (sync per batch): {ours}");
        var ruled = await OursAsync(BenchClients.NewDataDirectory("latency"), commands, warmup, RealtimeServer.Rules.DatabaseRules.Shipped());
        Console.WriteLine($"  same, the game's rules, signed in:             {ruled}");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  cost of the rules per write: p50 {0:+0.000;-0.000} ms ({1:0.00}x), p99 {2:+0.000;-0.000} ms ({3:0.00}x)",
            ruled.P50 - ours.P50, ruled.P50 / ours.P50, ruled.P99 - ours.P99, ruled.P99 / ours.P99));
        var memory = Directory.Exists("/dev/shm")
            ? await OursAsync(Path.Combine("/dev/shm", "lastshell-latency-" + Guid.NewGuid().ToString("N")[..8]), commands, warmup, rules: null)
            : null;
        if (memory is not null)
            Console.WriteLine($"  realtime server, data on /dev/shm (no sync):   {memory}");
        Console.WriteLine($"  realtime server in its own process: {await AllocationPerCommandAsync(commands, warmup) / 1024.0:0.0} KB allocated per command (append, stream event, reply)");
        var sync = RawSync.Measure(BenchClients.NewDataDirectory("raw-sync"), commands, warmup);
        Console.WriteLine($"  one write + fdatasync on the same disk:        {sync}");
        var durable = await RedisRound.MeasureAsync(commands, warmup, durable: true);
        var pubsub = await RedisRound.MeasureAsync(commands, warmup, durable: false);
        if (durable is null || pubsub is null)
        {
            Console.WriteLine("  redis: skipped, no redis-server on PATH (scripts/bench.sh installs it)");
            return;
        }
        Console.WriteLine($"  redis, RPUSH+PUBLISH in MULTI, appendfsync always: {durable}");
        Console.WriteLine($"  redis pub/sub (no persistence):                {pubsub}");
        Console.WriteLine(Ratio("p50 / durable redis p50", ours.P50 / durable.P50, 1.2));
        Console.WriteLine(Ratio("p99 / durable redis p99", ours.P99 / durable.P99, 1.5));
        Console.WriteLine(Ratio("p50 / one fdatasync p50", ours.P50 / sync.P50, 2.5));
        if (memory is not null)
            Console.WriteLine(Ratio("p50 without sync / pub/sub p50", memory.P50 / pubsub.P50, 2.0));
    }

    private static async Task<double> AllocationPerCommandAsync(int commands, int warmup)
    {
        string data = BenchClients.NewDataDirectory("allocation");
        try
        {
            var (server, address) = await ServerChild.StartAsync(data, 64);
            await using var child = server;
            await CommandLatency.MeasureAsync(address, warmup, 0);
            long before = await ServerChild.AllocatedAsync(server);
            await CommandLatency.MeasureAsync(address, commands, 0);
            return (await ServerChild.AllocatedAsync(server) - before) / (double)commands;
        }
        finally
        {
            BenchClients.DeleteDirectory(data);
        }
    }

    private static string Ratio(string name, double ratio, double goal) => string.Format(CultureInfo.InvariantCulture,
        "  ratio {0,-32} {1,5:0.00}x   goal <= {2:0.0}x   {3}", name, ratio, goal, ratio <= goal ? "met" : "MISSED");

    private static async Task<LatencySummary> OursAsync(string data, int commands, int warmup, RealtimeServer.Rules.DatabaseRules? rules)
    {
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
