/*
 * Checks who may reach the server: which forms of the token are accepted, what a refused client
 * gets to see, and when the server will not start at all. Each test starts a server of its own, so
 * a token set in one cannot affect another. Most requests are plain HTTP to see exact status
 * codes; one test goes through the client library to see how a refusal reaches its callers.
 */
using System.Net;
using System.Text;
using LastShell.Realtime;
using LastShell.Realtime.Http;

namespace LastShell.RealtimeServer.Tests;

public sealed class AccessTests
{
    private const string Token = "tok-9f8e7d";

    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("", HttpStatusCode.Unauthorized)]
    [InlineData("tok-9f8e7e", HttpStatusCode.Unauthorized)]
    [InlineData("tok-9f8e7d-longer", HttpStatusCode.Unauthorized)]
    [InlineData(Token, HttpStatusCode.OK)]
    public async Task With_a_token_every_request_must_carry_it(string? auth, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(token: Token);
        using var http = new HttpClient();
        // Null leaves the parameter out, while an empty token still sends "?auth="; both must be
        // refused.
        string query = auth is null ? "" : "?auth=" + Uri.EscapeDataString(auth);
        var stream = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "a.json" + query));
        // This header turns the GET into a request for an event stream.
        stream.Headers.Accept.Add(new("text/event-stream"));

        using var put = await http.PutAsync(new Uri(server.Address, "a.json" + query), new StringContent("1", Encoding.UTF8));
        using var get = await http.GetAsync(new Uri(server.Address, "a.json" + query));
        // An accepted stream has no end, so waiting for more than the headers would hang.
        using var opened = await http.SendAsync(stream, HttpCompletionOption.ResponseHeadersRead);
        // The path lacks ".json" and so matches no route: 404 with the token, 401 without.
        using var unknown = await http.GetAsync(new Uri(server.Address, "nowhere" + query));

        Assert.Equal(expected, put.StatusCode);
        Assert.Equal(expected, get.StatusCode);
        Assert.Equal(expected, opened.StatusCode);
        // Without the token not even the shape of the routes is revealed.
        Assert.Equal(expected == HttpStatusCode.OK ? HttpStatusCode.NotFound : HttpStatusCode.Unauthorized, unknown.StatusCode);
    }

    /// <summary>
    /// Two tokens in one request give 400 even though both are right. An unknown parameter without
    /// a token gives 401, so the missing token takes precedence over the malformed query.
    /// </summary>
    [Theory]
    [InlineData("?access_token=" + Token, null, HttpStatusCode.OK)]
    [InlineData("", "Bearer " + Token, HttpStatusCode.OK)]
    [InlineData("?access_token=wrong", null, HttpStatusCode.Unauthorized)]
    [InlineData("", "Bearer wrong", HttpStatusCode.Unauthorized)]
    [InlineData("?auth=" + Token + "&access_token=" + Token, null, HttpStatusCode.BadRequest)]
    [InlineData("?unknown=1", null, HttpStatusCode.Unauthorized)]
    public async Task The_token_may_come_as_an_access_token_or_a_bearer_header_but_only_once(string query, string? authorization, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(token: Token);
        using var http = new HttpClient();
        var get = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "a.json" + query));
        if (authorization is not null)
            get.Headers.TryAddWithoutValidation("Authorization", authorization);

        using var reply = await http.SendAsync(get);

        Assert.Equal(expected, reply.StatusCode);
    }

    [Fact]
    public async Task A_client_with_a_wrong_token_fails_at_once_without_showing_it()
    {
        await using var server = await TestServer.StartAsync(token: Token);
        const string wrong = "wrong-7c6b5a";
        var log = new List<string>();
        // Collects every line the client logs, to be searched for the token at the end.
        using var device = Device.Http(server.Address, "", wrong, new HttpBackendOptions { Log = log.Add });
        DatabaseException? streamError = null;
        // A refused stream is reported through the same event, with Error set.
        device.Root.Child("Rooms/r1/Commands").ChildAdded += (_, e) => streamError = e.Error;

        var write = device.Root.Child("Rooms/r1/status").SetValueAsync("open");
        // The write and the stream are refused separately and in no fixed order, so both are
        // awaited.
        device.WaitFor(() => write.IsCompleted && streamError is not null);

        var error = Assert.IsType<DatabaseException>(write.Exception!.InnerException);
        Assert.Contains("401", error.Message);
        Assert.Contains("401", streamError!.Message);
        // The token must appear neither in the log nor in either message, since these may be shown
        // or stored.
        Assert.All(log.Append(error.Message).Append(streamError.Message), text => Assert.DoesNotContain(wrong, text));
    }

    /// <summary>
    /// The first two addresses listen on every interface and the third is an ordinary non-loopback
    /// one. None needs to exist on the machine, because the refusal comes before binding.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("192.0.2.10")]
    public async Task A_non_loopback_address_without_a_token_refuses_to_start(string address)
    {
        string data = TestServer.NewDataDirectory();
        await using var server = new RealtimeServer(new RealtimeServerOptions { BindAddress = address, Port = 0, DataDirectory = data });

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => server.StartAsync());

        Assert.Contains("token", error.Message);
        // The refusal also leaves nothing on disk.
        Assert.False(Directory.Exists(data));
    }
}
