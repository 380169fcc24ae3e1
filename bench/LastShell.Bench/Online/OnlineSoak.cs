/*
 * Runs pairs of child game processes against a server hosted in this process and turns their JSON
 * reports into counts of failures and latencies. RunAsync starts the server and all pairs,
 * PlayPairAsync starts two processes that meet by a shared code, and Finish reads each one's
 * report and error. SoakFigures then compares the two reports of each match with the commands the
 * server stored, which it fetches over HTTP, so the server has to stay up until the last check.
 * The exit code is 0 only when every failure count is zero.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using LastShell.RealtimeServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.Bench.Online;

/// <summary>
/// <c>online-soak [--matches 200] [--pairs 10] [--speed 25]</c>: pairs of game processes play whole matches by code
/// through one embedded server, and every match is checked as the end-to-end tests check it: one winner, the same
/// state after every shot on both sides (else a desync), each command stored exactly once, every match ended (else a
/// stall), no process failing (else an error).
/// </summary>
public static class OnlineSoak
{
    public static int Run(string[] args) => RunAsync(
        Number(args, "--matches", 200), Number(args, "--pairs", 10), Number(args, "--speed", 25)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(int matches, int pairs, double speed)
    {
        string data = Path.Combine(Path.GetTempPath(), "lastshell-online-soak", Guid.NewGuid().ToString("N"));
        await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = Path.Combine(data, "db"),
            // Every device of the soak comes from this machine's address.
            MaxConnectionsPerAddress = 16 * pairs,
            LoggerFactory = NullLoggerFactory.Instance,
        });
        // Port 0 leaves the choice of a free port to the system, so the server's address is used
        // only after the start.
        await server.StartAsync();
        // Rounds up so that at least the requested number is asked for: 205 matches over 10 pairs
        // become 21 each, 210 in all.
        int each = (int)Math.Ceiling(matches / (double)pairs);
        Console.WriteLine($"online soak: {pairs} pairs x {each} matches at {speed}x through {server.Address}");
        var clock = Stopwatch.StartNew();
        var runs = Enumerable.Range(0, pairs).Select(pair => PlayPairAsync(server.Address, data, pair, each, speed)).ToArray();
        var results = await Task.WhenAll(runs);
        // Taken before the checks below, so the printed time covers the play and not the HTTP
        // reads.
        var wall = clock.Elapsed;

        var figures = new SoakFigures();
        foreach (var (creator, joiner, error) in results)
        {
            if (error is not null)
            {
                // A match that never began or never ended is a stall; anything else that failed is an error.
                if (error.Contains("no opponent came", StringComparison.Ordinal) || error.Contains("not ended", StringComparison.Ordinal)) figures.Stalls++;
                else figures.Errors++;
                Console.WriteLine("  " + error);
            }
            // A pair with an error still has its reported matches checked. Zip joins them by
            // position, the creator's n-th with the joiner's n-th, and stops at the shorter list.
            foreach (var (one, other) in creator.Zip(joiner))
                await figures.CheckAsync(server.Address, one, other);
        }
        figures.Print(wall);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // The server's files may still be closing; the temporary folder is cleared in time.
        }
        return figures.Clean ? 0 : 1;
    }

    private static async Task<(List<JsonElement> Creator, List<JsonElement> Joiner, string? Error)> PlayPairAsync(
        Uri server, string data, int pair, int matches, double speed)
    {
        // The random part keeps the code unique, so a creator can meet only the joiner of its own
        // pair.
        string code = $"soak{pair}-{Guid.NewGuid():N}";
        var creator = Simulate(server, Path.Combine(data, $"a{pair}"), matches, 1000 + pair, speed, "--create-code", code);
        var joiner = Simulate(server, Path.Combine(data, $"b{pair}"), matches, 2000 + pair, speed, "--join-code", code);
        var outputs = await Task.WhenAll(Finish(creator), Finish(joiner));
        // At most one error is kept for a pair, the creator's before the joiner's, so a match that
        // fails on both sides counts once.
        string? error = outputs.Select(o => o.Error).FirstOrDefault(e => e is not null);
        return (outputs[0].Matches, outputs[1].Matches, error);
    }

    private static Process Simulate(Uri server, string state, int matches, int seed, double speed, string codeOption, string code)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Numbers are written in the invariant culture, so the child reads the same text whatever
        // the machine's locale.
        foreach (string arg in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "LastShell.dll"), "simulate", "--online", "--json", "--backend", server.ToString(),
            "--matches", matches.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--speed", speed.ToString(CultureInfo.InvariantCulture), codeOption, code,
        })
            start.ArgumentList.Add(arg);
        // Each process gets a state folder of its own, such as a3 and b3 for pair 3, so the two
        // sides share no saved files. Both lie under the soak's data folder and are deleted with
        // it.
        start.Environment["XDG_STATE_HOME"] = state;
        start.Environment["XDG_DATA_HOME"] = state;
        return Process.Start(start)!;
    }

    private static async Task<(List<JsonElement> Matches, string? Error)> Finish(Process process)
    {
        // Both reads start before the wait for exit: a child that fills a pipe nobody drains would
        // block and never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        // The report is the last line that starts with a brace; other output is passed over.
        // Without such a line the empty object gives an empty match list instead of a parse
        // failure.
        string json = (await stdout).Split('\n').LastOrDefault(line => line.TrimStart().StartsWith('{')) ?? "{}";
        var root = JsonDocument.Parse(json).RootElement;
        var matches = root.TryGetProperty("online", out var online) ? online.EnumerateArray().ToList() : [];
        // Only a nonzero exit code makes an error. RunAsync tells stalls from errors by the
        // wording of this line, so a change to the child's messages can move a failure from one
        // count to the other.
        string? error = process.ExitCode == 0 ? null : (await stderr).Split('\n').LastOrDefault(l => l.Contains("failed", StringComparison.Ordinal)) ?? $"exit {process.ExitCode}";
        process.Dispose();
        return (matches, error);
    }

    /// <summary>
    /// Returns the fallback when the option is missing or is the last argument; a value that is not
    /// a whole number makes int.Parse throw.
    /// </summary>
    private static int Number(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>The counts and figures of the soak, match by match.</summary>
    private sealed class SoakFigures
    {
        private readonly List<double> _latencies = new();
        private int _matches;
        private int _commands;

        public int Errors { get; set; }
        public int Stalls { get; set; }
        private int Desyncs { get; set; }
        private int Lost { get; set; }

        private int DriftMarks { get; set; }

        public bool Clean => Errors + Stalls + Desyncs + Lost + DriftMarks == 0;

        /// <summary>
        /// Checks one match from both sides' reports and adds to the counters; the calls are
        /// awaited one after another, so the counters need no lock.
        /// </summary>
        public async Task CheckAsync(Uri server, JsonElement one, JsonElement other)
        {
            _matches++;
            string room = one.GetProperty("room").GetString()!;
            // Exactly one side must have won, so two winners or two losers also count as a desync.
            // The shots are compared as raw JSON text, which makes their order and formatting
            // count too.
            bool agree = room == other.GetProperty("room").GetString()
                && one.GetProperty("won").GetBoolean() != other.GetProperty("won").GetBoolean()
                && one.GetProperty("shots").GetRawText() == other.GetProperty("shots").GetRawText();
            if (!agree) Desyncs++;
            foreach (var side in new[] { one, other })
                if (side.TryGetProperty("driftMarks", out var marks)) DriftMarks += marks.GetInt32();
            // Both lists are sorted the same way, so order of arrival does not matter but repeats
            // do: sent a, b against stored a, b, b is a mismatch.
            var sent = Strings(one, "sent").Concat(Strings(other, "sent")).Order(StringComparer.Ordinal).ToList();
            using var http = new HttpClient();
            var list = await http.GetFromJsonAsync<Dictionary<string, JsonElement>>(new Uri(server, $"Rooms/{Uri.EscapeDataString(room)}/Commands.json"));
            var stored = list!.Where(p => p.Key != "initialized").Select(p => p.Value.GetString()!).Order(StringComparer.Ordinal).ToList();
            // Counts matches with a mismatch, so it rises by one however many commands differ.
            if (!stored.SequenceEqual(sent)) Lost++;
            _commands += stored.Count;
            _latencies.AddRange(Latencies(one, other));
            _latencies.AddRange(Latencies(other, one));
        }

        public void Print(TimeSpan wall)
        {
            var c = CultureInfo.InvariantCulture;
            // The percentiles and the maximum, read as the last element, both need ascending
            // order.
            _latencies.Sort();
            // Nearest-rank percentile: with 10 values, a share of 0.99 gives ceiling(9.9) = 10, so
            // index 9, and 0.5 gives index 4.
            double P(double share) => _latencies.Count == 0 ? 0 : _latencies[Math.Min(_latencies.Count - 1, (int)Math.Ceiling(share * _latencies.Count) - 1)];
            Console.WriteLine(string.Format(c, "matches: {0}, time: {1:0} s, commands per match: {2:0.0}", _matches, wall.TotalSeconds, _matches == 0 ? 0 : _commands / (double)_matches));
            Console.WriteLine(string.Format(c, "command latency, from the sender's append to the receiver's child-added on the monotonic clock: p50 {0:0.0} ms, p99 {1:0.0} ms, max {2:0.0} ms over {3} commands",
                P(0.5), P(0.99), _latencies.LastOrDefault(), _latencies.Count));
            Console.WriteLine($"drift marks: {DriftMarks} (must be 0)");
            Console.WriteLine($"desyncs: {Desyncs}, stalls: {Stalls}, errors: {Errors}, commands lost or doubled: {Lost}");
        }

        /// <summary>The latencies of the sender's commands: its n-th append paired with the n-th arrival at the receiver.</summary>
        private static IEnumerable<double> Latencies(JsonElement sender, JsonElement receiver)
        {
            // Times are Stopwatch ticks from two processes on one machine, so they can be
            // subtracted; at 1,000,000,000 ticks a second, a difference of 2,500,000 is 2.5 ms.
            var sent = sender.GetProperty("sentAt").EnumerateArray().Select(e => e.GetInt64()).ToList();
            var arrived = receiver.GetProperty("arrivedAt").EnumerateArray().Select(e => e.ValueKind == JsonValueKind.Null ? (long?)null : e.GetInt64()).ToList();
            for (int i = 0; i < Math.Min(sent.Count, arrived.Count); i++)
            {
                // A null arrival yields no latency but keeps its index, so the later pairs stay
                // aligned.
                if (arrived[i] is { } at)
                    yield return (at - sent[i]) * 1000.0 / Stopwatch.Frequency;
            }
        }

        private static IEnumerable<string> Strings(JsonElement match, string name) =>
            match.GetProperty(name).EnumerateArray().Select(e => e.GetString()!);
    }
}
