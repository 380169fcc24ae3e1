/*
 * Starts a server on a fresh directory, fills it with closed rooms through bulk HTTP writes, adds
 * a single open room, and then times two ways of finding it with the same client. SeedAsync builds
 * and sends the finished rooms, and TimeAsync repeats a search and keeps its first, median and
 * largest time along with the key it found. Both searches should print the same key, which shows
 * that they did the same job.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace LastShell.Bench.Realtime;

/// <summary>
/// Finding an open room among many finished ones: the status query (answered from the server's index) against
/// reading the whole "Rooms" subtree and looking through it, as a search without a query has to.
/// </summary>
internal static class MatchmakingBenchmark
{
    public static async Task RunAsync(int finishedRooms, int commandsPerRoom)
    {
        string data = BenchClients.NewDataDirectory("matchmaking");
        try
        {
            // Declared inside the try, so the server is disposed before the finally block deletes
            // its directory.
            await using var server = new RealtimeServer.RealtimeServer(new RealtimeServerOptions
            {
                Port = 0,
                DataDirectory = data,
                LoggerFactory = NullLoggerFactory.Instance,
            });
            await server.StartAsync();
            var seeding = Stopwatch.StartNew();
            await SeedAsync(server.Address, finishedRooms, commandsPerRoom);
            // Made after the seeding because push keys sort by creation time: the open room comes
            // last, and the scan has to pass the finished rooms before reaching it.
            string openRoom = PushKeyGenerator.Shared.Next();
            // The long timeout is for the later read of the whole Rooms subtree, which grows with
            // the number of rooms and commands.
            using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
            (await http.PutAsync(new Uri(server.Address, $"Rooms/{openRoom}.json"),
                Json("{\"status\":\"open\",\"Players\":{\"p1\":\"newest-100\"},\"Commands\":{\"initialized\":1}}"))).EnsureSuccessStatusCode();
            long bytesOnDisk = BenchClients.BytesOnDisk(data);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "matchmaking: {0:N0} finished rooms of {1} commands and one open room (the newest), stored in {2:0.0} s, {3:N0} MB on disk",
                finishedRooms, commandsPerRoom, seeding.Elapsed.TotalSeconds, bytesOnDisk / 1048576.0));

            using var client = BenchClients.Create(server.Address);
            var rooms = client.Child("Rooms");
            // The first run stays among the samples. One slow run in twenty hardly moves the
            // median, but it can set the maximum.
            var query = await TimeAsync(20, async () =>
            {
                var found = await rooms.OrderByChild("status").EqualTo("open").LimitToFirst(1).GetValueAsync();
                return found.Children.Single().Key;
            });
            var full = await TimeAsync(3, async () =>
            {
                var all = await rooms.GetValueAsync();
                return all.Children.First(room => room.Child("status").Text == "open").Key;
            });
            // Fetched once more as raw JSON, outside the timing, only to learn its size.
            long fullBytes = (await http.GetByteArrayAsync(new Uri(server.Address, "Rooms.json"))).LongLength;
            Console.WriteLine($"  status query (limitToFirst=1):  {query.Summary}   found {query.Found}; the first, which builds the index, took {query.First:0.00} ms");
            Console.WriteLine($"  whole Rooms subtree, then scan: {full.Summary}   found {full.Found}, {fullBytes / 1048576.0:0.0} MB per read");
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  the query is {0:N0}x faster", full.Median / query.Median));
        }
        finally
        {
            BenchClients.DeleteDirectory(data);
        }
    }

    private static async Task SeedAsync(Uri server, int rooms, int commandsPerRoom)
    {
        var random = new Random(5);
        // Forty rooms share a request body: 100 rooms give bodies of 40, 40 and 20. ToList builds
        // them all here, on one thread, before any is sent, since a seeded Random must not be
        // shared by the parallel senders.
        var batches = Enumerable.Range(0, rooms).Chunk(40).Select(batch =>
        {
            var body = new StringBuilder("{");
            foreach (int _ in batch)
            {
                string p1 = BenchClients.PlayerId(random), p2 = BenchClients.PlayerId(random);
                body.Append(CultureInfo.InvariantCulture, $"\"{PushKeyGenerator.Shared.Next()}\":{{\"status\":\"closed\",\"Players\":{{\"{p1}\":\"anna-{random.Next(1000)}\",\"{p2}\":\"bert-{random.Next(1000)}\"}},\"Commands\":{{\"initialized\":1");
                for (int c = 0; c < commandsPerRoom; c++)
                    body.Append(CultureInfo.InvariantCulture, $",\"{PushKeyGenerator.Shared.Next()}\":\"{(c % 2 == 0 ? p1 : p2)}-shoot-{(c % 3 == 0 ? "True" : "False")}\"");
                body.Append("}},");
            }
            // Drops the comma after the last room. Chunk yields no empty batch, so there is always
            // one to drop.
            body.Length--;
            return body.Append('}').ToString();
        }).ToList();
        using var http = new HttpClient();
        // PATCH adds each batch's rooms beside those already stored, where a PUT would replace the
        // subtree, so up to 16 batches can be sent at once in any order.
        await Parallel.ForEachAsync(batches, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (body, cancel) =>
        {
            using var reply = await http.PatchAsync(new Uri(server, "Rooms.json"), Json(body), cancel);
            reply.EnsureSuccessStatusCode();
        });
    }

    /// <summary>
    /// Runs the search one at a time and needs at least one run, as the first sample is read
    /// without a check.
    /// </summary>
    private static async Task<Timing> TimeAsync(int runs, Func<Task<string?>> search)
    {
        var samples = new List<double>(runs);
        string? found = null;
        for (int i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            found = await search();
            samples.Add(clock.Elapsed.TotalMilliseconds);
        }
        // The median is the element at half the count: index 1 of 3 runs, and index 10 of 20, the
        // upper of the middle two.
        return new Timing(samples[0], samples.Order().ElementAt(samples.Count / 2), samples.Max(), found);
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    private sealed record Timing(double First, double Median, double Max, string? Found)
    {
        public string Summary => string.Format(CultureInfo.InvariantCulture, "median {0,10:0.00} ms, max {1,10:0.00} ms", Median, Max);
    }
}
