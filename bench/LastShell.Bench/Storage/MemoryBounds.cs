/*
 * Runs each memory load against a fresh server process and judges it by the highest working set
 * seen. MeasureAsync and QueriesAsync pass their traffic as a callback to WithServerAsync, which
 * owns the server, its data directory and the background sampler, and returns whether the peak
 * stayed under the goal. SlowClientsAsync starts a server of its own and only prints latencies, so
 * it has no say in the verdict. RunAsync awaits the loads one after another and turns the results
 * into an exit code.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastShell.Bench.Realtime;

namespace LastShell.Bench.Storage;

/// <summary>
/// What hostile or broken clients on loopback do to the server's memory and to the games beside them, each against
/// the server's own working set when idle in the same run: streams that never read while large writes go by, ever
/// new queries, and connections that trickle their headers while a game's commands go through.
/// </summary>
internal static class MemoryBounds
{
    private const double GoalMegabytes = 300;
    private static readonly byte[] StreamRequest = "GET /flood.json HTTP/1.1\r\nHost: 127.0.0.1\r\nAccept: text/event-stream\r\n\r\n"u8.ToArray();

    public static async Task<int> RunAsync()
    {
        Console.WriteLine($"server memory under hostile loopback clients (goal: working set under {GoalMegabytes:0} MB whatever they do);");
        Console.WriteLine("  the server runs in its own process with the workstation collector, as `lastshell serve` does, writes go to 20 keys");
        bool passed = true;
        // The &= operator evaluates its right side even when passed is already false, so a load
        // over the goal does not keep later ones from running and printing their figures.
        passed &= await MeasureAsync("62 streams that never read, 2,000 writes of 60 KB", addresses: 1, streamsEach: 62, writes: 2_000);
        passed &= await MeasureAsync("512 streams from 8 loopback addresses that never read, 2,000 writes of 60 KB", addresses: 8, streamsEach: 64, writes: 2_000);
        passed &= await QueriesAsync(300_000);
        await SlowClientsAsync(200);
        Console.WriteLine(passed ? "  -> pass" : "  -> FAIL");
        return passed ? 0 : 1;
    }

    private static async Task<bool> MeasureAsync(string name, int addresses, int streamsEach, int writes)
    {
        return await WithServerAsync(name, async (address, peak) =>
        {
            var sockets = new List<Socket>();
            for (int a = 0; a < addresses; a++)
            {
                for (int i = 0; i < streamsEach; i++)
                {
                    // The small receive buffer, set before connecting, leaves the client's kernel
                    // little room, so events nobody reads soon back up towards the server.
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, 0, (byte)(2 + a)]), 0));
                    await socket.ConnectAsync(IPAddress.Loopback, address.Port);
                    await socket.SendAsync(StreamRequest);
                    sockets.Add(socket);
                }
            }
            string big = "\"" + new string('x', 60_000) + "\"";
            using var http = new HttpClient();
            // Eight workers share this counter. It starts at -1 because Interlocked.Increment
            // returns the new value, so the first write is 0 and each index is taken once; with i
            // % 20, 2,000 writes come to 100 per key.
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < writes;)
                    (await http.PutAsync(new Uri(address, $"flood/{i % 20}.json"), new StringContent(big, Encoding.UTF8, "application/json"))).EnsureSuccessStatusCode();
            })));
            // Reading starts only after the last write, so the streams stay unread for the whole
            // flood. The sockets are checked together, which makes the 5 s timeouts overlap
            // instead of adding up.
            int dropped = (await Task.WhenAll(sockets.Select(ClosedByServerAsync))).Count(closed => closed);
            sockets.ForEach(socket => socket.Dispose());
            return $"{dropped} of {sockets.Count} streams dropped by the server";
        });
    }

    private static async Task<bool> QueriesAsync(int queries)
    {
        return await WithServerAsync($"{queries:N0} distinct queries (a new parent each)", async (address, peak) =>
        {
            using var http = new HttpClient();
            (await http.PutAsync(new Uri(address, "Rooms.json"), new StringContent("{\"a\":{\"status\":\"open\"}}"))).EnsureSuccessStatusCode();
            int next = -1;
            await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
            {
                // The index is part of the path, so no two requests name the same parent and a
                // result kept for one query cannot answer another.
                for (int i; (i = Interlocked.Increment(ref next)) < queries;)
                    (await http.GetAsync(new Uri(address, $"Q/p{i}.json?orderBy=%22status%22&equalTo=%22open%22"))).EnsureSuccessStatusCode();
            })));
            return "";
        });
    }

    /// <summary>True when the server has closed the connection: reading what it sent ends (or is reset) within 5 s.</summary>
    private static async Task<bool> ClosedByServerAsync(Socket socket)
    {
        var buffer = new byte[64 * 1024];
        // One timeout spans the whole drain, not each read, so a stream still delivering data
        // after 5 s counts as open.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
            {
            }
            return true;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>Command latency of a game's two clients, alone and then beside connections that trickle their headers.</summary>
    private static async Task SlowClientsAsync(int connections)
    {
        string data = BenchClients.NewDataDirectory("slow-clients");
        try
        {
            var (server, address) = await ServerChild.StartAsync(data, 64, collector: ServerCollector.Workstation);
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the directory it was started on.
            await using var child = server;
            Console.WriteLine($"  {connections} connections from 127.0.0.1 sending one header byte a second, beside a game's two clients on the same address:");
            var alone = await CommandLatency.MeasureAsync(address, 1_000, 100);
            Console.WriteLine($"    command latency alone (anchor):  {alone}");
            using var stop = new CancellationTokenSource();
            // ToArray starts the connections here; left lazy, the Select would not run until
            // WhenAll, after the second measurement.
            var slow = Enumerable.Range(0, connections).Select(_ => TrickleAsync(address.Port, stop.Token)).ToArray();
            await Task.Delay(TimeSpan.FromSeconds(2));
            var beside = await CommandLatency.MeasureAsync(address, 1_000, 100);
            // TrickleAsync returns only once cancelled, so the stop must come before WhenAll or
            // the wait would not end.
            await stop.CancelAsync();
            int made = (await Task.WhenAll(slow)).Sum();
            Console.WriteLine($"    beside the slow connections:     {beside}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    ratio p50 {beside.P50 / alone.P50:0.00}x, p99 {beside.P99 / alone.P99:0.00}x; {made} slow connections made (the header timeout closes each)"));
        }
        finally
        {
            BenchClients.DeleteDirectory(data);
        }
    }

    private static async Task<int> TrickleAsync(int port, CancellationToken stop)
    {
        // There is no blank line at the end, and the index wraps after 51 bytes back to "GET",
        // which then reads as more of the X-Slow value. The headers therefore stay unfinished
        // however long the connection lasts.
        byte[] request = "GET /Rooms.json HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "u8.ToArray();
        int made = 0;
        while (!stop.IsCancellationRequested)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                await socket.ConnectAsync(IPAddress.Loopback, port, stop);
                made++;
                for (int i = 0; ; i++)
                {
                    await socket.SendAsync(request.AsMemory(i % request.Length, 1), SocketFlags.None, stop);
                    await Task.Delay(TimeSpan.FromSeconds(1), stop);
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
            catch (SocketException)
            {
                // Closed at the header timeout: come back.
            }
        }
        return made;
    }

    /// <summary>Runs a load against a fresh server process, sampling its working set, and prints the peak beside its idle figure.</summary>
    private static async Task<bool> WithServerAsync(string name, Func<Uri, Func<double>, Task<string>> load)
    {
        string data = BenchClients.NewDataDirectory("memory");
        try
        {
            var (server, address) = await ServerChild.StartAsync(data, 64, collector: ServerCollector.Workstation);
            await using var child = server;
            await Task.Delay(500);
            double idle = server.WorkingSetMegabytes;
            // The sampler below updates this captured variable. Starting it at idle keeps the peak
            // from printing below the anchor.
            double peak = idle;
            using var stop = new CancellationTokenSource();
            var sampling = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    peak = Math.Max(peak, server.WorkingSetMegabytes);
                    await Task.Delay(50);
                }
            });
            var clock = System.Diagnostics.Stopwatch.StartNew();
            string note = await load(address, () => peak);
            // Sampling goes on through this second, so growth just after the load still counts
            // towards the peak. The printed duration includes it too: a load of 4 s shows as about
            // 5 s.
            await Task.Delay(1000);
            double after = server.WorkingSetMegabytes;
            await stop.CancelAsync();
            // Once the sampler has finished, peak no longer changes while it is judged and
            // printed.
            await sampling;
            bool passed = peak < GoalMegabytes;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name}: working set idle (anchor) {idle:0} MB, peak {peak:0} MB ({peak / idle:0.0}x), 1 s after {after:0} MB; {clock.Elapsed.TotalSeconds:0.0} s{(note.Length > 0 ? "; " + note : "")} -> {(passed ? "pass" : "FAIL")}"));
            return passed;
        }
        finally
        {
            BenchClients.DeleteDirectory(data);
        }
    }
}
