/*
 * Sends the server requests that break HTTP, UTF-8, percent escapes or JSON strings, and also
 * checks how it spells and refuses bind addresses. The malformed cases are written as bytes to a
 * plain TCP socket, since HttpClient would not send most of them. Put and Raw build the bytes,
 * Requests lists them, and ReadStatusLineAsync reads back as much of the reply as the verdict
 * needs. Tests that make their own data directory dispose the server before deleting it, because
 * the server is scoped to the try block and the deletion stands in finally.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastShell.RealtimeServer.Tests.Storage;

namespace LastShell.RealtimeServer.Tests;

/// <summary>Requests broken at the byte level, as no well-behaved client sends them: each is a 400, never a 500.</summary>
public sealed class MalformedRequestTests
{
    /// <summary>
    /// Rows built with Put carry a correct Content-Length, so only the body is at fault. In the
    /// UTF-8 rows, 0xFF can start no sequence, and 0xC3 opens a two-byte sequence that 0x28 cannot
    /// continue; %c3%28 is the same pair written as escapes. The bad chunk gives its size as "zz",
    /// which is not hexadecimal.
    /// </summary>
    public static TheoryData<string, byte[], bool> Requests() => new()
    {
        // name, raw request, whether the client then ends its side (the body is short for good, and the server may
        // close without a reply, as the client has gone)
        { "invalid UTF-8 in a string", Put("x.json", [(byte)'"', 0x61, 0xFF, 0x62, (byte)'"']), false },
        { "invalid UTF-8 in a key", Put("x.json", [.. "{\""u8, 0xC3, 0x28, .. "\":1}"u8]), false },
        { "a lone surrogate in a string", Put("x.json", "\"a\\ud800b\""u8.ToArray()), false },
        { "a lone surrogate in a key", Put("x.json", "{\"\\udc00\":1}"u8.ToArray()), false },
        { "a lone surrogate in a patch key", Raw("PATCH /x.json HTTP/1.1\r\nHost: x\r\nContent-Length: 13\r\n\r\n{\"\\ud800\":1}"), false },
        { "a body shorter than its Content-Length", Raw("PUT /x.json HTTP/1.1\r\nHost: x\r\nContent-Length: 10\r\n\r\n\"abc\""), true },
        { "a bad chunk", Raw("PUT /x.json HTTP/1.1\r\nHost: x\r\nTransfer-Encoding: chunked\r\n\r\nzz\r\n\"abc\"\r\n0\r\n\r\n"), false },
        { "an escape that is no byte", Raw("PUT /a%zzb.json HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\n\r\n1"), false },
        { "an escaped byte that is not UTF-8", Raw("PUT /a%ffb.json HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\n\r\n1"), false },
        { "escaped bytes that are not UTF-8", Raw("PUT /a%c3%28.json HTTP/1.1\r\nHost: x\r\nContent-Length: 1\r\n\r\n1"), false },
        { "an escape cut short", Raw("GET /a%c.json HTTP/1.1\r\nHost: x\r\n\r\n"), false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Is_refused_with_400_and_nothing_is_logged_as_a_failure(string name, byte[] request, bool stopSending)
    {
        // Handed to the server as its logger, so that the test can later prove that a client's
        // mistake left no line behind.
        var log = new LogLines();
        string data = TestServer.NewDataDirectory();
        try
        {
            await using var server = new RealtimeServer(DataFixture.Options(data, log));
            await server.StartAsync();
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(IPAddress.Loopback, server.Address.Port);
            await socket.SendAsync(request);
            // Only the sending half is closed; the reply can still be received. The short body
            // announces 10 bytes and brings 5, so without this the server could go on waiting for
            // the other 5.
            if (stopSending)
                socket.Shutdown(SocketShutdown.Send);

            string reply = await ReadStatusLineAsync(socket);

            // An empty reply means that the connection ended before a full status line came. It
            // passes only where the client stopped sending first; in the other rows it fails the
            // test.
            Assert.True(reply.StartsWith("HTTP/1.1 400", StringComparison.Ordinal) || (stopSending && reply == ""), $"{name}: {reply}");
            // Checked before the follow-up request, so the log holds nothing that the later GET
            // might add.
            Assert.Empty(log.Lines);
            using var http = new HttpClient();
            // Reading the root shows two things at once: the server still answers after the bad
            // request, and nothing of it was stored.
            Assert.Equal("null", await http.GetStringAsync(new Uri(server.Address, ".json")));
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public async Task Escaped_utf8_keys_have_one_url()
    {
        // %C3%A9 is the UTF-8 form of é. The key must be stored decoded and come back as the
        // character itself, not as the escape text.
        await using var server = await TestServer.StartAsync();
        using var http = new HttpClient();
        (await http.PutAsync(new Uri(server.Address, "a%C3%A9b.json"), new StringContent("1"))).EnsureSuccessStatusCode();

        Assert.Equal("{\"aéb\":1}", await http.GetStringAsync(new Uri(server.Address, ".json")));
    }

    [Theory]
    [InlineData("::ffff:127.0.0.1", "127.0.0.1")]
    [InlineData("localhost", "127.0.0.1")]
    public async Task Odd_spellings_of_loopback_bind_loopback(string bind, string bound)
    {
        string data = TestServer.NewDataDirectory();
        try
        {
            // Port 0 lets the system choose a free port, so the address is read from the server
            // after the start. An IPv4-mapped IPv6 address and a host name must both be reported
            // as plain 127.0.0.1.
            await using var server = new RealtimeServer(new RealtimeServerOptions { Port = 0, BindAddress = bind, DataDirectory = data, LoggerFactory = new LogLines() });
            await server.StartAsync();
            Assert.Equal(bound, server.Address.Host);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData("fe80::1", "cannot listen on fe80::1")]
    [InlineData("127.0.0.300", "not an IP address")]
    public async Task An_address_that_cannot_be_bound_is_one_line(string bind, string said)
    {
        string data = TestServer.NewDataDirectory();
        try
        {
            await using var server = new RealtimeServer(new RealtimeServerOptions { Port = 0, BindAddress = bind, Token = "t", DataDirectory = data, LoggerFactory = new LogLines() });
            // ThrowsAnyAsync also accepts derived exceptions; the next check narrows them to the
            // two accepted families. The message must name the cause and stay on one line.
            var error = await Assert.ThrowsAnyAsync<Exception>(() => server.StartAsync());
            Assert.True(error is IOException or ArgumentException, error.GetType().Name);
            Assert.Contains(said, error.Message);
            Assert.DoesNotContain('\n', error.Message);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The length is taken from the body's bytes, not from characters, so bodies that are invalid
    /// as text are still framed correctly.
    /// </summary>
    private static byte[] Put(string path, byte[] body) =>
        [.. Encoding.ASCII.GetBytes($"PUT /{path} HTTP/1.1\r\nHost: x\r\nContent-Length: {body.Length}\r\n\r\n"), .. body];

    private static byte[] Raw(string text) => Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Collects input until the first line break, because TCP may deliver the status line in
    /// pieces. One ten-second limit covers all the reads together, and running out of it throws and
    /// fails the test.
    /// </summary>
    private static async Task<string> ReadStatusLineAsync(Socket socket)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (!text.ToString().Contains("\r\n", StringComparison.Ordinal))
        {
            int read;
            try
            {
                read = await socket.ReceiveAsync(buffer, SocketFlags.None, timeout.Token);
            }
            catch (SocketException error) when (error.SocketErrorCode == SocketError.ConnectionReset)
            {
                // A reset is treated like an orderly close, so whatever arrived earlier is still
                // returned.
                read = 0;
            }
            if (read == 0)
                break;
            text.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        // Splitting an empty text still yields one empty element, so a connection closed without a
        // reply gives "".
        return text.ToString().Split("\r\n")[0];
    }
}
