/*
 * Drives an HttpClient whose connections come from ReadingThreadStream.ConnectAsync against a
 * plain socket that plays the server. OpenStreamAsync performs the handshake and returns both
 * ends; a test then sends chunks, cancels or disposes, and watches what becomes of a pending read.
 * The listener starts in the constructor and stops in Dispose, so each test has a port of its own.
 * Waits that could hang are bounded by the Timeout field.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastShell.Realtime.Http;

namespace LastShell.Realtime.Tests;

/// <summary>The HTTP client over connections that read on a thread of their own, against a server written by hand.</summary>
public sealed class ReadingThreadStreamTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Port 0 lets the system pick a free port, which Address reads back.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly HttpClient _http = new(new SocketsHttpHandler { ConnectCallback = ReadingThreadStream.ConnectAsync })
    {
        // The tests bound their own waits, so the client's limit is off. The full name is needed
        // because the field Timeout hides the class.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public ReadingThreadStreamTests() => _listener.Start();

    private Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/s.json");

    public void Dispose()
    {
        _http.Dispose();
        _listener.Stop();
    }

    [Fact]
    public async Task Pieces_arrive_in_order_each_read_resuming_on_the_reading_thread_and_a_cancelled_read_ends_at_once()
    {
        var (server, response, body) = await OpenStreamAsync();
        using var _ = server;
        using var __ = response;
        var buffer = new byte[64];

        var received = new StringBuilder();
        foreach (string piece in new[] { "event: put\n", "data: {\"path\":\"/\",\"data\":1}\n\n", "\u00e9" })
        {
            // The read starts before its bytes are sent, so it has to wait and be completed by the
            // reading thread.
            var read = ReadOnReaderAsync(body, buffer);
            Send(server, Chunk(piece));
            var (count, thread) = await read.WaitAsync(Timeout);
            // Each piece is decoded by itself, which works because it arrives whole: the longest
            // is 29 bytes and the buffer holds 64.
            received.Append(Encoding.UTF8.GetString(buffer, 0, count));
            Assert.Equal("realtime stream reader", thread);
        }
        Assert.Equal("event: put\ndata: {\"path\":\"/\",\"data\":1}\n\n\u00e9", received.ToString());

        using var cancel = new CancellationTokenSource();
        var cancelled = body.ReadAsync(buffer, cancel.Token).AsTask();
        // Gives the read time to settle into waiting, so that the cancellation meets a pending
        // read.
        await Task.Delay(50);
        Assert.False(cancelled.IsCompleted);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled.WaitAsync(Timeout));
    }

    [Fact]
    public async Task Disposing_the_response_ends_a_read_waiting_for_bytes()
    {
        var (server, response, body) = await OpenStreamAsync();
        using var _ = server;
        var waiting = body.ReadAsync(new byte[64]).AsTask();
        await Task.Delay(50);
        Assert.False(waiting.IsCompleted);

        // The server's socket is still open here, so only the client's side can end the read.
        response.Dispose();

        // Ended either way, failed or at its end, rather than left waiting for bytes.
        await Task.WhenAny(waiting, Task.Delay(Timeout));
        Assert.True(waiting.IsFaulted || waiting is { IsCompletedSuccessfully: true, Result: 0 });
    }

    [Fact]
    public async Task A_server_that_is_not_there_fails_the_request()
    {
        // The port is read first, because a stopped listener no longer reports the one it was
        // assigned.
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _listener.Stop();

        await Assert.ThrowsAsync<HttpRequestException>(() => _http.GetAsync(new Uri($"http://127.0.0.1:{port}/s.json")).WaitAsync(Timeout));
    }

    /// <summary>A stream response whose headers have been read, and the server's end of its connection.</summary>
    private async Task<(Socket Server, HttpResponseMessage Response, Stream Body)> OpenStreamAsync()
    {
        // Accept and request are both started before either is awaited, since each completes only
        // with the other's help. The response in turn completes only after the headers are sent
        // below.
        var accepting = _listener.AcceptSocketAsync();
        var sending = _http.GetAsync(Address, HttpCompletionOption.ResponseHeadersRead);
        var server = await accepting.WaitAsync(Timeout);
        await ReadRequestAsync(server);
        Send(server, "HTTP/1.1 200 OK\r\nContent-Type: text/event-stream\r\nTransfer-Encoding: chunked\r\n\r\n");
        var response = await sending.WaitAsync(Timeout);
        return (server, response, await response.Content.ReadAsStreamAsync());
    }

    private static async Task<(int Count, string? Thread)> ReadOnReaderAsync(Stream body, byte[] buffer)
    {
        // Without the captured context the continuation can run directly on the thread that
        // completed the read, and the thread's name then shows which one that was.
        int count = await body.ReadAsync(buffer).ConfigureAwait(false);
        return (count, Thread.CurrentThread.Name);
    }

    private static async Task ReadRequestAsync(Socket server)
    {
        var request = new StringBuilder();
        var buffer = new byte[1024];
        // The request may arrive in several parts; the blank line marks the end of its headers.
        while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await server.ReceiveAsync(buffer).WaitAsync(Timeout);
            // Zero bytes mean the client closed the connection; without this check the loop would
            // never end.
            Assert.NotEqual(0, read);
            request.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        Assert.StartsWith("GET /s.json HTTP/1.1", request.ToString());
    }

    /// <summary>
    /// The size is in hexadecimal and counts bytes, not characters: "é" becomes size 2.
    /// </summary>
    private static string Chunk(string text) => $"{Encoding.UTF8.GetByteCount(text):x}\r\n{text}\r\n";

    private static void Send(Socket server, string text) => server.Send(Encoding.UTF8.GetBytes(text));
}
