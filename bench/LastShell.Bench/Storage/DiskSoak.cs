/*
 * Tests that stored writes survive kills and that damage to the files is noticed. Each round runs
 * a child server under a burst of writes and kills it, then copies the data, damages the copy and
 * starts a server on it in this process, and at last starts one on the undamaged data. Two
 * dictionaries, kept for the whole run because the data is kept too, say what a start may serve:
 * attempted holds each write before it is sent, acknowledged only those answered with success.
 * StartAsync compares the served tree with both, and Counts tallies the results for damaged
 * copies.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using LastShell.Bench.Realtime;
using LastShell.RealtimeServer;
using LastShell.RealtimeServer.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.Bench.Storage;

/// <summary>
/// The server in its own process, killed (SIGKILL) at a random moment of a burst of writes, again and again on the
/// same data; after each kill one random byte of a copy of the data is changed. Each start must serve exactly the
/// acknowledged writes (plus, at most, writes under way at the kill) or refuse with one clear line. Prints kills,
/// damaged files, refused starts, exact starts and wrong starts, which must stay 0.
/// </summary>
internal static class DiskSoak
{
    private const int Writers = 8;
    /// <summary>
    /// 256 KiB, far below the 64 MiB that ServerChild uses by default, so a snapshot comes due
    /// after much less journal. The child and the servers started here get the same value.
    /// </summary>
    private const long SnapshotAfterBytes = 256 * 1024;

    /// <summary>
    /// Returns 0 on a pass and 1 otherwise, fit for an exit code. The seed repeats the random draws
    /// but not the exact run, since timing decides how many writes get through before each kill.
    /// </summary>
    public static async Task<int> RunAsync(int kills, int seed)
    {
        var random = new Random(seed);
        string root = BenchClients.NewDataDirectory("disk-soak");
        string data = Path.Combine(root, "data");
        var acknowledged = new ConcurrentDictionary<string, string>();
        var attempted = new ConcurrentDictionary<string, string>();
        var counts = new Counts();
        Console.WriteLine($"disk soak: {kills} kills (SIGKILL) inside bursts of {Writers} writers, then one random byte changed in a copy of the data; seed {seed}");
        try
        {
            for (int kill = 0; kill < kills; kill++)
            {
                await BurstAndKillAsync(data, kill, random, acknowledged, attempted);
                counts.Kills++;

                string copy = Path.Combine(root, "copy");
                // Copied before any server opens the data again, so the copy holds just what the
                // kill left behind.
                CopyDirectory(data, copy);
                if (DamageOneByte(copy, random) is { } damaged)
                {
                    counts.DamagedFiles++;
                    counts.Add(await StartAsync(copy, acknowledged, attempted), damaged);
                }
                // The next round copies to the same path, and File.Copy throws when a target file
                // exists.
                Directory.Delete(copy, recursive: true);

                var undamaged = await StartAsync(data, acknowledged, attempted);
                // Undamaged data has no excuse to refuse: any outcome but Exact is printed and
                // later fails the run.
                if (undamaged.Kind == Outcome.Exact)
                    counts.UndamagedExact++;
                else
                    Console.WriteLine($"  after kill {kill + 1}, the undamaged data: {undamaged.Kind} {undamaged.Line}");
            }
        }
        finally
        {
            BenchClients.DeleteDirectory(root);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  kills {counts.Kills}, acknowledged writes {acknowledged.Count:N0}; damaged copies {counts.DamagedFiles} ({string.Join(", ", counts.ByFile.Select(pair => $"{pair.Key} {pair.Value}"))})"));
        Console.WriteLine($"  damaged copies: refused starts {counts.Refused}, exact starts {counts.Exact}, wrong starts {counts.Wrong}, starts that failed without a clear line {counts.Failed}");
        Console.WriteLine($"  undamaged data after each kill: exact starts {counts.UndamagedExact} of {counts.Kills}");
        if (counts.SampleRefusal is not null)
            Console.WriteLine($"  a refusal reads: {counts.SampleRefusal}");
        // Refused starts are no failure for damaged copies, but each kill needs an exact start on
        // the undamaged data.
        bool passed = counts.Wrong == 0 && counts.Failed == 0 && counts.UndamagedExact == counts.Kills;
        Console.WriteLine(passed ? "  -> pass: no start served a tree other than the acknowledged writes" : "  -> FAIL");
        return passed ? 0 : 1;
    }

    private static async Task BurstAndKillAsync(string data, int kill, Random random, ConcurrentDictionary<string, string> acknowledged,
        ConcurrentDictionary<string, string> attempted)
    {
        var (server, address) = await ServerChild.StartAsync(data, 1024, SnapshotAfterBytes);
        await using var child = server;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var stop = new CancellationTokenSource();
        // Drawn before the writers start, because Random is not thread-safe; the writers never
        // touch it. At least 10, so the remainder below never divides by zero.
        int padding = random.Next(10, 400);
        var writers = Enumerable.Range(0, Writers).Select(writer => Task.Run(async () =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                // Kill 2, writer 5, write 17 gives k002-5-00017. No key is used twice in a run, so
                // a key has just one right value.
                string key = string.Create(CultureInfo.InvariantCulture, $"k{kill:D3}-{writer}-{i:D5}");
                // Kept as JSON text, quotes included, to compare with the raw text served later.
                // Lengths vary: with padding 100, writer 3 and write 20 give 143 % 100 = 43 x's.
                string value = JsonSerializer.Serialize($"p{writer}-shoot-{i}-{new string('x', (i * 7 + writer) % padding)}");
                // Must come before the request: the server may store a write and die before
                // answering, and that key would otherwise look unknown.
                attempted[key] = value;
                try
                {
                    using var reply = await http.PutAsync(new Uri(address, $"Soak/{key}.json"), new StringContent(value, Encoding.UTF8, "application/json"));
                    if (reply.IsSuccessStatusCode)
                        acknowledged[key] = value;
                }
                catch (HttpRequestException)
                {
                    // The connection broke, as it does at the kill. Whether the write was stored
                    // is unknown, so it stays in attempted only.
                    return;
                }
                catch (TaskCanceledException)
                {
                    return;
                }
            }
        })).ToArray();
        await Task.Delay(random.Next(30, 600));
        // Killed before the writers are told to stop, so that requests can still be under way.
        // Waiting for the writers afterwards leaves both dictionaries settled before a start is
        // checked.
        server.Kill();
        await stop.CancelAsync();
        await Task.WhenAll(writers);
    }

    /// <summary>Changes one byte of a journal segment or snapshot, within the bytes it has written (not the zeros ahead).</summary>
    private static string? DamageOneByte(string directory, Random random)
    {
        string[] files = Directory.GetFiles(directory)
            .Where(path => Path.GetFileName(path) is var name && (name.StartsWith("journal-", StringComparison.Ordinal) || name.StartsWith("snapshot-", StringComparison.Ordinal)))
            .Where(path => new FileInfo(path).Length > 0)
            .ToArray();
        // Nothing to damage: the caller then skips the damaged start for this round.
        if (files.Length == 0)
            return null;
        string file = files[random.Next(files.Length)];
        byte[] bytes = File.ReadAllBytes(file);
        // One past the last byte that is not zero, or 0 when all are zero. The position drawn may
        // lie up to 15 bytes beyond the last such byte: with written 1000 it is 0 to 1015, then
        // capped at the file's last byte.
        int written = Array.FindLastIndex(bytes, b => b != 0) + 1;
        int at = random.Next(Math.Max(1, written + 16));
        at = Math.Min(at, bytes.Length - 1);
        // XOR with 1 to 255 always changes the byte; 0, which would leave it as it was, is not
        // drawn.
        bytes[at] ^= (byte)random.Next(1, 256);
        File.WriteAllBytes(file, bytes);
        return Path.GetFileName(file).StartsWith("journal-", StringComparison.Ordinal) ? "journal" : "snapshot";
    }

    /// <summary>
    /// Starts a server on the data in this process and sorts the result. StorageDamageException
    /// counts as a clear refusal, any other exception from the start as Failed.
    /// </summary>
    private static async Task<(Outcome Kind, string Line)> StartAsync(string data, ConcurrentDictionary<string, string> acknowledged,
        ConcurrentDictionary<string, string> attempted)
    {
        await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
        {
            Port = 0,
            DataDirectory = data,
            SnapshotAfterJournalBytes = SnapshotAfterBytes,
            LoggerFactory = NullLoggerFactory.Instance,
        });
        try
        {
            await server.StartAsync();
        }
        catch (StorageDamageException refusal)
        {
            return (Outcome.Refused, refusal.Message);
        }
        catch (Exception error)
        {
            return (Outcome.Failed, error.ToString());
        }
        using var http = new HttpClient();
        // A JSON null in reply becomes an empty dictionary, so the checks below still run.
        var served = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(await http.GetStringAsync(new Uri(server.Address, "Soak.json"))) ?? [];
        await server.StopAsync();
        // The two checks differ on purpose: acknowledged writes must be there unchanged, while
        // served ones need only have been attempted. A write cut off by the kill may thus be
        // present or absent, and both are Exact.
        string? missing = acknowledged.Keys.FirstOrDefault(key => !served.TryGetValue(key, out var value) || value.GetRawText() != acknowledged[key]);
        string? unknown = served.Keys.FirstOrDefault(key => !attempted.TryGetValue(key, out var value) || value != served[key].GetRawText());
        return missing is null && unknown is null
            ? (Outcome.Exact, "")
            : (Outcome.Wrong, missing is not null ? $"acknowledged {missing} is missing or changed" : $"{unknown} was never written so");
    }

    /// <summary>
    /// Copies only the files directly inside the directory, not subdirectories; DamageOneByte looks
    /// no deeper either.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }

    private enum Outcome
    {
        Exact,
        Refused,
        Wrong,
        Failed,
    }

    private sealed class Counts
    {
        public int Kills;
        public int DamagedFiles;
        public int Refused;
        public int Exact;
        public int Wrong;
        public int Failed;
        public int UndamagedExact;
        public string? SampleRefusal;
        public readonly SortedDictionary<string, int> ByFile = new(StringComparer.Ordinal);

        /// <summary>
        /// Called for damaged copies only, so Refused, Exact, Wrong and Failed add up to
        /// DamagedFiles. RunAsync counts the undamaged starts itself.
        /// </summary>
        public void Add((Outcome Kind, string Line) outcome, string file)
        {
            ByFile[file] = ByFile.GetValueOrDefault(file) + 1;
            switch (outcome.Kind)
            {
                case Outcome.Exact:
                    Exact++;
                    break;
                case Outcome.Refused:
                    Refused++;
                    // Keeps the first refusal only, as the sample for the report.
                    SampleRefusal ??= outcome.Line;
                    break;
                case Outcome.Wrong:
                    Wrong++;
                    Console.WriteLine($"  WRONG start on a damaged {file}: {outcome.Line}");
                    break;
                default:
                    Failed++;
                    Console.WriteLine($"  a damaged {file} stopped the start without a clear line: {outcome.Line}");
                    break;
            }
        }
    }
}
