/*
 * Tests the server's event streams over real loopback connections. A test starts a TestServer,
 * opens streams through RawStream, writes over HTTP and compares the events, given as the event's
 * name and its JSON. The first event holds the current value, so reading it first shows that the
 * stream is open before the writes begin. Other tests use raw sockets for clients that misbehave,
 * or whole client devices for reconnecting. Timeouts turn a missing close or reply into a failure.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastShell.Realtime.Http;

namespace LastShell.RealtimeServer.Tests;

public sealed class StreamTests
{
    [Fact]
    public async Task A_stream_gives_the_value_then_every_change_above_at_and_below_it()
    {
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        Uri Url(string path) => new(server.Address, path);
        (await http.PutAsync(Url("Rooms/r1.json"), RawStream.Json("{\"status\":\"open\"}"))).EnsureSuccessStatusCode();
        await using var stream = await RawStream.OpenAsync(http, Url("Rooms/r1.json"));
        Assert.Equal("put {\"path\":\"/\",\"data\":{\"status\":\"open\"}}", await stream.NextAsync());

        await http.PutAsync(Url("Rooms/r1/Commands/c1.json"), RawStream.Json("\"a-shoot-True\""));
        await http.PatchAsync(Url("Rooms/r1.json"), RawStream.Json("{\"status\":\"closed\",\"Players/p2\":\"b-3\"}"));
        // A write above the stream arrives cut down to its part: the stream at r1 gets a put at
        // "/" with r1's new value, and nothing of r2. The patch after it likewise arrives as a
        // single put at /Players/p1.
        await http.PutAsync(Url("Rooms.json"), RawStream.Json("{\"r1\":{\"status\":\"open\"},\"r2\":{\"status\":\"open\"}}"));
        await http.PatchAsync(Url("Rooms.json"), RawStream.Json("{\"r1/Players/p1\":\"a-1\",\"r2/status\":\"closed\"}"));
        await http.DeleteAsync(Url("Rooms/r1/status.json"));
        // Lies beside r1 and must give no event; the stream's next one after /status is the delete
        // of Rooms, as null at "/".
        await http.PutAsync(Url("Rooms/r2.json"), RawStream.Json("1"));
        await http.DeleteAsync(Url("Rooms.json"));

        Assert.Equal("put {\"path\":\"/Commands/c1\",\"data\":\"a-shoot-True\"}", await stream.NextAsync());
        Assert.Equal("patch {\"path\":\"/\",\"data\":{\"status\":\"closed\",\"Players/p2\":\"b-3\"}}", await stream.NextAsync());
        Assert.Equal("put {\"path\":\"/\",\"data\":{\"status\":\"open\"}}", await stream.NextAsync());
        Assert.Equal("put {\"path\":\"/Players/p1\",\"data\":\"a-1\"}", await stream.NextAsync());
        Assert.Equal("put {\"path\":\"/status\",\"data\":null}", await stream.NextAsync());
        Assert.Equal("put {\"path\":\"/\",\"data\":null}", await stream.NextAsync());
    }

    [Fact]
    public async Task Writes_of_many_rooms_at_once_reach_every_stream_of_their_room_once_and_in_order()
    {
        const int rooms = 16, commands = 30;
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        var streams = new List<(int Room, RawStream Stream)>();
        for (int room = 0; room < rooms; room++)
        {
            // Two streams per room show that one write reaches more than one listener.
            for (int player = 0; player < 2; player++)
            {
                var stream = await RawStream.OpenAsync(http, new Uri(server.Address, $"Rooms/r{room}/Commands.json"));
                // Taking the empty first value here leaves just the commands to compare later.
                Assert.Equal("put {\"path\":\"/\",\"data\":null}", await stream.NextAsync());
                streams.Add((room, stream));
            }
        }

        // Every room's writer at once: the writer stores them in batches, whose streams are woken on the thread pool.
        await Task.WhenAll(Enumerable.Range(0, rooms).Select(async room =>
        {
            // A room's writes wait for one another, which fixes their order, while the 16 rooms
            // run side by side.
            for (int i = 0; i < commands; i++)
                (await http.PutAsync(new Uri(server.Address, $"Rooms/r{room}/Commands/c{i:D3}.json"), RawStream.Json($"\"{room}-{i}\""))).EnsureSuccessStatusCode();
        }));

        foreach (var (room, stream) in streams)
        {
            // Reads in the order of writing, so a lost, doubled or foreign event shows up as a
            // mismatch at its place.
            for (int i = 0; i < commands; i++)
                Assert.Equal($"put {{\"path\":\"/c{i:D3}\",\"data\":\"{room}-{i}\"}}", await stream.NextAsync());
            await stream.DisposeAsync();
        }
    }

    [Fact]
    public async Task An_idle_stream_gets_keep_alives()
    {
        // At 100 ms the two keep-alives come quickly; the helper's default is 30 seconds.
        await using var server = await TestServer.StartAsync(keepAlive: TimeSpan.FromMilliseconds(100));
        using var http = new HttpClient();
        await using var stream = await RawStream.OpenAsync(http, new Uri(server.Address, "idle.json"));

        Assert.Equal("put {\"path\":\"/\",\"data\":null}", await stream.NextAsync());
        Assert.Equal("keep-alive null", await stream.NextAsync());
        Assert.Equal("keep-alive null", await stream.NextAsync());
    }

    /// <summary>
    /// Each case lets one limit bite. All 400 writes come to about 24 MB, below 64 MB, so the first
    /// case runs into its 4 events. In the second, 400 events stay far below 100,000, but five
    /// values of 60,000 characters already pass 256 KB.
    /// </summary>
    [Theory]
    [InlineData(4, 64L * 1024 * 1024)]
    [InlineData(100_000, 256L * 1024)]
    public async Task A_client_that_stops_reading_is_dropped_by_events_or_bytes_while_a_reader_gets_everything(int queueCapacity, long queueBytes)
    {
        await using var server = await TestServer.StartAsync(queueCapacity: queueCapacity, queueBytes: queueBytes);
        using var reader = new HttpClient();
        await using var reading = await RawStream.OpenAsync(reader, new Uri(server.Address, "flood.json"));
        Assert.Equal("put {\"path\":\"/\",\"data\":null}", await reading.NextAsync());
        // A small receive buffer, set before connecting, keeps the system from taking in much of
        // the flood for a client that does not read.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
        // The request is written by hand on a bare socket, so that no HTTP client reads the reply
        // in the background.
        await socket.SendAsync(Encoding.ASCII.GetBytes("GET /flood.json HTTP/1.1\r\nHost: x\r\nAccept: text/event-stream\r\n\r\n"));
        using var http = new HttpClient();
        string big = "\"" + new string('x', 60_000) + "\"";

        // Nobody reads the socket: its buffers fill, then the stream's queue, and the server hangs up.
        for (int i = 0; i < 400; i++)
        {
            (await http.PutAsync(new Uri(server.Address, $"flood/{i}.json"), RawStream.Json(big))).EnsureSuccessStatusCode();
            // The reader takes each event before the next write, so its own queue stays short even
            // with room for 4.
            Assert.StartsWith($"put {{\"path\":\"/{i}\"", await reading.NextAsync());
        }

        var buffer = new byte[64 * 1024];
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        int read;
        do
        {
            try
            {
                // First brings up what was still buffered, then 0 once the server has closed. If
                // it stays open, the token cancels the read after 10 seconds and the test fails.
                read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            }
            catch (SocketException error) when (error.SocketErrorCode == SocketError.ConnectionReset)
            {
                // A reset is also an end of the connection, so it counts as a close.
                read = 0;
            }
        }
        while (read > 0);
        Assert.False(timeout.IsCancellationRequested);
    }

    [Fact]
    public async Task Connections_per_address_are_capped()
    {
        await using var server = await TestServer.StartAsync(maxConnections: 2);
        // Each client has a connection pool of its own, so the three cannot share a connection.
        using var first = new HttpClient();
        using var second = new HttpClient();
        using var third = new HttpClient();
        // Not in a using, since closing this stream halfway is what frees a place.
        var one = await RawStream.OpenAsync(first, new Uri(server.Address, "a.json"));
        await using var two = await RawStream.OpenAsync(second, new Uri(server.Address, "b.json"));

        using (var refused = await third.GetAsync(new Uri(server.Address, "c.json")))
            Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        await one.DisposeAsync();
        first.Dispose();

        // The server may notice the closed connection a little later, so the request is tried
        // again until a place is free. Each try has a new client and with it a new connection.
        await WaitUntilAsync(async () =>
        {
            using var retry = new HttpClient();
            try
            {
                return (await retry.GetAsync(new Uri(server.Address, "c.json"))).IsSuccessStatusCode;
            }
            catch (Exception error) when (error is HttpRequestException or SocketException)
            {
                return false;
            }
        });
    }

    [Fact]
    public async Task Connections_that_never_finish_their_headers_take_no_place_and_are_closed_at_the_header_timeout()
    {
        await using var server = await TestServer.StartAsync(maxConnections: 4, headersTimeout: TimeSpan.FromSeconds(1));
        var slow = new List<Socket>();
        try
        {
            // 200 unfinished connections against a cap of 4: if they counted, the whole clients
            // below would be refused.
            for (int i = 0; i < 200; i++)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
                // Stops in the middle of a header name, so the server keeps waiting for the rest.
                await socket.SendAsync("GET /a.json HTTP/1.1\r\nHo"u8.ToArray());
                slow.Add(socket);
            }

            // Four whole clients from the same address get their places, the fifth is refused.
            var clients = Enumerable.Range(0, 5).Select(_ => new HttpClient()).ToList();
            var streams = new List<RawStream>();
            for (int i = 0; i < 4; i++)
            {
                streams.Add(await RawStream.OpenAsync(clients[i], new Uri(server.Address, "a.json")));
                Assert.Equal("put {\"path\":\"/\",\"data\":null}", await streams[i].NextAsync());
            }
            using (var refused = await clients[4].GetAsync(new Uri(server.Address, "a.json")))
                Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
            foreach (var stream in streams)
                await stream.DisposeAsync();
            clients.ForEach(client => client.Dispose());

            // One limit of 20 seconds covers all the sockets together; as their header timeouts
            // run side by side, one second each does not add up.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            var buffer = new byte[4096];
            foreach (var socket in slow)
            {
                // Closed by the server: the read ends (perhaps after a 408 reply).
                while (await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token) > 0)
                {
                }
            }
        }
        finally
        {
            // Also closes the sockets opened so far when a step above fails.
            slow.ForEach(socket => socket.Dispose());
        }
    }

    [Fact]
    public async Task Child_added_gives_each_child_once_across_a_server_restart()
    {
        await using var server = await TestServer.StartAsync();
        // Short retry delays let both devices reconnect soon after the restart.
        var options = new HttpBackendOptions { FirstRetryDelay = TimeSpan.FromMilliseconds(20), MaxRetryDelay = TimeSpan.FromMilliseconds(200) };
        using var watcher = Device.Http(server.Address, "", options: options);
        using var writer = Device.Http(server.Address, "", options: options);
        var commands = writer.Root.Child("Rooms/r1/Commands");
        var seen = new List<string?>();
        watcher.Root.Child("Rooms/r1/Commands").ChildAdded += (_, e) => seen.Add(e.Snapshot.Text);
        writer.Run(commands.Push().SetValueAsync("c1"));
        writer.Run(commands.Push().SetValueAsync("c2"));
        // Both children must be seen before the restart, or it would not be tested that the
        // reconnect leaves them out.
        watcher.WaitFor(() => seen.Count == 2);

        await server.RestartAsync();
        // Written while the watcher reconnects: it comes in the reconnect's full put, next to c1 and c2.
        writer.Run(commands.Push().SetValueAsync("c3"));
        watcher.WaitFor(() => seen.Count == 3);
        writer.Run(commands.Push().SetValueAsync("c4"));
        watcher.WaitFor(() => seen.Count == 4);

        Assert.Equal(["c1", "c2", "c3", "c4"], seen);
        // The condition is never true, so this drains for the full 200 ms and gives a repeated
        // event time to arrive.
        watcher.Dispatcher.DrainUntil(() => false, TimeSpan.FromMilliseconds(200));
        Assert.Equal(4, seen.Count);
    }

    private static async Task WaitUntilAsync(Func<Task<bool>> condition)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // After 10 seconds the delay throws, which ends the loop and fails the test. A running
        // condition is not interrupted.
        while (!await condition())
            await Task.Delay(20, timeout.Token);
    }
}
