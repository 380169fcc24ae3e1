/*
 * Puts every contender behind the same small record (a label, a delegate that runs some commands,
 * one that closes it), so a single loop can drive servers, raw disk writes and Redis alike.
 * RunAsync opens them one after another, warms each up, then gives each a round in turn until all
 * have run the requested number of commands. Report summarises the collected samples and finds
 * contenders by position or by their label's wording, so the order of adding and the label texts
 * are part of the logic.
 */
using System.Globalization;
using LastShell.RealtimeServer.Rules;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One command's trip, append to child-added, one at a time: our server on this disk (in this process, with the
/// game's rules, and in a process of its own as <c>lastshell serve</c> runs it) and on memory (/dev/shm, where a
/// sync costs nothing: the non-disk part), beside the anchors (a durable Redis write, Redis pub/sub, one raw write +
/// fdatasync on the same disk, the faster of a thread left alone and one with another thread spinning) and the ratios
/// the goals are set in. The contenders take turns in short rounds, so
/// each sees the same moments of a shared disk and machine, whose speed swings from one minute to the next.
/// </summary>
internal static class LatencyBenchmark
{
    /// <summary>
    /// Run by each contender before anything is recorded, so first-use costs such as just-in-time
    /// compilation stay out of the samples.
    /// </summary>
    private const int Warmup = 500;
    private const int RoundCommands = 200;

    public static async Task RunAsync(int commands)
    {
        Console.WriteLine($"command latency: {commands:N0} commands each, one at a time, append (PUT) to child-added notification, in turns of {RoundCommands}");
        Console.WriteLine($"  load average at the start: {LoadAverage()}");
        var contenders = new List<Contender>();
        try
        {
            // The first two contenders must stay in this order: Report takes index 0 as the server
            // without rules and index 1 as the one with them.
            contenders.Add(await OursAsync("realtime server, data on disk (sync per batch)", BenchClients.NewDataDirectory("latency"), rules: null));
            contenders.Add(await OursAsync("same, the game's rules, signed in", BenchClients.NewDataDirectory("latency"), DatabaseRules.Shipped()));
            if (Directory.Exists("/dev/shm"))
                contenders.Add(await OursAsync("realtime server, data on /dev/shm (no sync)", Path.Combine("/dev/shm", "lastshell-latency-" + Guid.NewGuid().ToString("N")[..8]), rules: null));
            // Kept in a variable because its process is asked for its allocation counter around
            // the measured rounds.
            var child = await OwnProcessAsync();
            contenders.Add(child);
            foreach (bool keepAwake in new[] { false, true })
            {
                // Sized for everything it will be asked to run, warm-up included: 1,000 commands
                // make 1,500 writes.
                var sync = new RawSync(BenchClients.NewDataDirectory("raw-sync"), Warmup + commands, keepAwake);
                contenders.Add(new Contender(keepAwake ? "same, another thread spinning meanwhile" : "one write + fdatasync on the same disk", (count, samples) =>
                {
                    sync.Run(count, samples);
                    return Task.CompletedTask;
                }, () =>
                {
                    sync.Dispose();
                    return ValueTask.CompletedTask;
                }));
            }
            foreach (bool durable in new[] { true, false })
            {
                // A null round means there is no Redis to measure against. Leaving the loop at the
                // first null skips the other mode too, and Report then prints its shorter list of
                // ratios.
                if (await RedisRound.OpenAsync(durable) is not { } redis)
                    break;
                contenders.Add(new Contender(durable ? "redis, RPUSH+PUBLISH in MULTI, appendfsync always" : "redis pub/sub (no persistence)",
                    redis.RunAsync, redis.DisposeAsync));
            }

            // Everyone warms up before the allocation counter is first read, so the child's
            // warm-up commands don't count towards its bytes per command.
            foreach (var contender in contenders)
                await contender.Run(Warmup, null);
            long allocatedBefore = await ServerChild.AllocatedAsync(child.Process!);
            for (int done = 0; done < commands; done += RoundCommands)
            {
                // The last round takes what is left: 500 commands run as 200, 200 and 100.
                int count = Math.Min(RoundCommands, commands - done);
                foreach (var contender in contenders)
                    await contender.Run(count, contender.Samples);
            }
            // Other contenders run between the two readings as well, but outside the child
            // process, so the difference divided by the command count belongs to the child's own
            // commands.
            double allocated = (await ServerChild.AllocatedAsync(child.Process!) - allocatedBefore) / (double)commands;
            Report(contenders, allocated);
        }
        finally
        {
            // Also reached when opening or running a contender throws; it closes those added up to
            // then, in the order they were added.
            foreach (var contender in contenders)
                await contender.Close();
        }
        Console.WriteLine($"  load average at the end: {LoadAverage()}");
    }

    private static void Report(List<Contender> contenders, double allocatedPerCommand)
    {
        // Labels serve as keys, so two contenders with the same label would make ToDictionary
        // throw.
        var figures = contenders.ToDictionary(contender => contender.Label, contender => LatencySummary.From(contender.Samples));
        foreach (var (label, figure) in figures)
            Console.WriteLine($"  {label + ":",-51} {figure}");
        Console.WriteLine($"  the server in its own process: {allocatedPerCommand / 1024.0:0.0} KB allocated per command (append, stream event, reply)");
        var ours = figures[contenders[0].Label];
        var ruled = figures[contenders[1].Label];
        // The sign is always printed: a p50 of 0.400 ms without rules and 0.500 ms with them reads
        // +0.100 ms (1.25x).
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  cost of the rules per write: p50 {0:+0.000;-0.000} ms ({1:0.00}x), p99 {2:+0.000;-0.000} ms ({3:0.00}x)",
            ruled.P50 - ours.P50, ruled.P50 / ours.P50, ruled.P99 - ours.P99, ruled.P99 / ours.P99));
        // From here contenders are found by the text of their labels, so rewording a label means
        // changing its match here. First throws when nothing matches, which suits a contender that
        // is added on every run.
        var own = figures.First(pair => pair.Key.StartsWith("the server in its own process", StringComparison.Ordinal)).Value;
        // The disk's floor: the faster of the two ways of syncing, the other one paying for an idle processor's wake.
        var sync = figures.Where(pair => pair.Key.StartsWith("one write", StringComparison.Ordinal) || pair.Key.StartsWith("same, another", StringComparison.Ordinal))
            .Select(pair => pair.Value).MinBy(figure => figure.P50)!;
        // These three may be absent. FirstOrDefault then yields an empty pair whose Value is null,
        // which the checks below rely on.
        var memory = figures.FirstOrDefault(pair => pair.Key.Contains("/dev/shm", StringComparison.Ordinal)).Value;
        var durable = figures.FirstOrDefault(pair => pair.Key.StartsWith("redis, RPUSH", StringComparison.Ordinal)).Value;
        var pubsub = figures.FirstOrDefault(pair => pair.Key.StartsWith("redis pub/sub", StringComparison.Ordinal)).Value;
        // Both Redis figures are needed for the full list. With either missing, only the
        // in-process server's ratio to the disk is printed.
        if (durable is null || pubsub is null)
        {
            Console.WriteLine("  redis: skipped, no redis-server on PATH (scripts/bench.sh installs it)");
            Console.WriteLine(Ratio("p50 / one fdatasync p50", ours.P50 / sync.P50, 2.5));
            return;
        }
        Console.WriteLine(Ratio("p50 / durable redis p50", ours.P50 / durable.P50, 1.2));
        Console.WriteLine(Ratio("p99 / durable redis p99", ours.P99 / durable.P99, 1.5));
        Console.WriteLine(Ratio("p50 / one fdatasync p50", ours.P50 / sync.P50, 2.5));
        // Null where the machine has no /dev/shm.
        if (memory is not null)
            Console.WriteLine(Ratio("p50 without sync / pub/sub p50", memory.P50 / pubsub.P50, 2.0));
        Console.WriteLine(Ratio("own process: p50 / durable redis", own.P50 / durable.P50, 1.2));
        Console.WriteLine(Ratio("own process: p99 / durable redis", own.P99 / durable.P99, 1.5));
        Console.WriteLine(Ratio("own process: p50 / one fdatasync", own.P50 / sync.P50, 2.5));
    }

    /// <summary>
    /// Starts a server inside this process and opens one room on it. Passing rules also makes the
    /// clients sign in, because the room must then be written as the rules demand.
    /// </summary>
    private static async Task<Contender> OursAsync(string label, string data, DatabaseRules? rules)
    {
        var server = new RealtimeServer.RealtimeServer(new RealtimeServer.RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = data,
            Rules = rules,
            LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
        });
        // Port 0 lets the system pick a free port, so the address is read only after the start.
        await server.StartAsync();
        var round = await CommandLatency.OpenAsync(server.Address, signedIn: rules is not null);
        return new Contender(label, round.RunAsync, async () =>
        {
            // Clients go first, then the server, and the data directory last, once the server that
            // writes to it is disposed.
            round.Dispose();
            await server.DisposeAsync();
            BenchClients.DeleteDirectory(data);
        });
    }

    private static async Task<Contender> OwnProcessAsync()
    {
        string data = BenchClients.NewDataDirectory("latency");
        var (server, address) = await ServerChild.StartAsync(data, 64, collector: ServerCollector.Serving);
        var round = await CommandLatency.OpenAsync(address, signedIn: false);
        // The only contender that carries a process, which RunAsync needs for the allocation
        // readings.
        return new Contender("the server in its own process, data on disk", round.RunAsync, async () =>
        {
            round.Dispose();
            await server.DisposeAsync();
            BenchClients.DeleteDirectory(data);
        }, server);
    }

    /// <summary>
    /// A ratio equal to its goal counts as met: 1.20 against 1.2 passes. NaN, as from an empty
    /// sample set, compares false and prints MISSED.
    /// </summary>
    private static string Ratio(string name, double ratio, double goal) => string.Format(
        CultureInfo.InvariantCulture, "  ratio {0,-34} {1,5:0.00}x   goal <= {2:0.0}x   {3}", name, ratio, goal, ratio <= goal ? "met" : "MISSED");

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes. Systems without that file
    /// print "unknown".
    /// </summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>
    /// Run takes null in place of a list when its timings are to be thrown away, as in the warm-up.
    /// </summary>
    private sealed record Contender(string Label, Func<int, List<double>?, Task> Run, Func<ValueTask> Close, BenchProcess? Process = null)
    {
        public List<double> Samples { get; } = [];
    }
}
