/*
 * Tests the realtime client over HTTP against canned replies: retries, refusals, where the token
 * goes, queries, reconnects and the thread of delivery. The client hands its results to a
 * dispatcher as posted actions, so a test starts an operation and then drains the dispatcher until
 * a condition holds or ten seconds pass. What was sent is checked afterwards from the handler's
 * recorded requests.
 */
using System.Net;
using LastShell.Realtime.Http;

namespace LastShell.Realtime.Tests;

public sealed class HttpClientTests
{
    /// <summary>
    /// Holds "+", "/" and "=", which change when escaped for a URL, so the raw and the escaped form
    /// differ and tests can look for both.
    /// </summary>
    private const string Token = "s3cr3t-Tok+en/=";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    private static readonly Uri Base = new("http://127.0.0.1:9/");

    /// <summary>
    /// Results arrive when a test drains this, so awaiting an operation without draining first
    /// would wait without end.
    /// </summary>
    private readonly ManualDispatcher _dispatcher = new();
    /// <summary>
    /// Locked when written, as the log callback may run on another thread than the test's.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void A_transient_failure_is_retried_with_the_same_request_until_it_lands()
    {
        // The handler records a request before it calls this, so the attempt that throws is
        // counted as well: a 503, a failed connection, then success make three.
        var handler = new CannedHttpHandler((_, attempt) => attempt switch
        {
            1 => Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.ServiceUnavailable, "{\"error\":\"busy\"}")),
            2 => throw new HttpRequestException("Connection refused"),
            _ => Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.OK, "\"x-shoot-True\"")),
        });
        using var client = Client(handler, TimeSpan.FromSeconds(5));

        var write = client.Child("Rooms/r/Commands/-Nk1").SetValueAsync("x-shoot-True");

        Assert.True(_dispatcher.DrainUntil(() => write.IsCompleted, Timeout));
        Assert.True(write.IsCompletedSuccessfully);
        var requests = handler.Requests.ToArray();
        Assert.Equal(3, requests.Length);
        // Same method, URL and body each time. A retry under another key would store the command
        // twice, whereas repeating a PUT at the same place does no harm.
        Assert.All(requests, request => Assert.Equal((HttpMethod.Put, requests[0].Url, "\"x-shoot-True\""), request));
        Assert.Equal("/Rooms/r/Commands/-Nk1.json", requests[0].Url.AbsolutePath);
    }

    [Fact]
    public void A_write_faults_once_the_retry_window_has_passed()
    {
        var handler = new CannedHttpHandler((_, _) => throw new HttpRequestException("Connection refused"));
        // With waits from 10 to 50 ms, a window of 300 ms leaves room for several attempts, which
        // the last assertion relies on.
        using var client = Client(handler, TimeSpan.FromMilliseconds(300));

        var write = client.Child("a").SetValueAsync(1);

        Assert.True(_dispatcher.DrainUntil(() => write.IsCompleted, Timeout));
        var error = Assert.IsType<DatabaseException>(write.Exception!.InnerException);
        Assert.Contains("Connection refused", error.Message);
        Assert.True(handler.Requests.Count > 1);
    }

    [Fact]
    public void A_refusal_is_not_retried_and_carries_the_servers_reason()
    {
        // A 400 would come back the same however often it is sent, so one recorded request is
        // expected even though the retry window is five seconds.
        var handler = new CannedHttpHandler((_, _) =>
            Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.BadRequest, "{\"error\":\"key contains '.'\"}")));
        using var client = Client(handler, TimeSpan.FromSeconds(5));

        var write = client.Child("a").SetValueAsync(1);

        Assert.True(_dispatcher.DrainUntil(() => write.IsCompleted, Timeout));
        var error = Assert.IsType<DatabaseException>(write.Exception!.InnerException);
        Assert.Contains("key contains '.'", error.Message);
        Assert.Equal((400, "key contains '.'"), (error.Status, error.ServerError));
        Assert.Single(handler.Requests);
    }

    [Theory]
    [InlineData(TokenKind.IdToken, "auth", "access_token")]
    [InlineData(TokenKind.AccessToken, "access_token", "auth")]
    public void The_token_travels_in_the_parameter_of_its_kind_on_requests_and_streams(TokenKind kind, string sent, string notSent)
    {
        // The subscription and the read share this handler and are told apart by their Accept
        // header. The stream stays open, so it doesn't reconnect and add requests.
        var handler = new CannedHttpHandler((request, _) => Task.FromResult(request.Headers.Accept.ToString().Contains("event-stream")
            ? CannedHttpHandler.Events(end: false, CannedHttpHandler.Put("/", "null"))
            : CannedHttpHandler.Json(HttpStatusCode.OK, "1")));
        using var client = RealtimeClient.Create(Base, Token, _dispatcher.Post, new HttpBackendOptions { Handler = handler, TokenKind = kind });
        client.Child("Rooms/r/Commands").ChildAdded += (_, _) => { };

        var read = client.Child("a").GetValueAsync();

        // A finished read doesn't mean the stream request has gone out yet, so the count is
        // awaited too; otherwise the check below might cover the read alone.
        Assert.True(_dispatcher.DrainUntil(() => read.IsCompleted && handler.Requests.Count >= 2, Timeout));
        Assert.All(handler.Requests, request =>
        {
            Assert.Contains($"{sent}={Uri.EscapeDataString(Token)}", request.Url.Query);
            Assert.DoesNotContain(notSent + "=", request.Url.Query);
        });
    }

    [Fact]
    public async Task The_status_query_is_sent_as_json_quoted_parameters()
    {
        var handler = new CannedHttpHandler((_, _) =>
            Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.OK, "{\"-Nb\":{\"status\":\"open\"}}")));
        using var client = Client(handler, TimeSpan.FromSeconds(5));

        var read = client.Child("Rooms").OrderByChild("status").EqualTo("open").LimitToFirst(1).GetValueAsync();

        Assert.True(_dispatcher.DrainUntil(() => read.IsCompleted, Timeout));
        Assert.Equal("-Nb", Assert.Single((await read).Children).Key);
        // String values carry JSON quotes, escaped as %22, while the number has none. In the token
        // "+" becomes %2B, "/" becomes %2F and "=" becomes %3D.
        Assert.Equal(
            "?orderBy=%22status%22&equalTo=%22open%22&limitToFirst=1&auth=s3cr3t-Tok%2Ben%2F%3D",
            handler.Requests.Single().Url.Query);
    }

    [Fact]
    public void The_token_is_sent_but_never_in_an_exception_or_a_log_line()
    {
        var handler = new CannedHttpHandler((request, attempt) =>
        {
            bool stream = request.Headers.Accept.ToString().Contains("event-stream");
            if (!stream)
                return Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.Unauthorized, $"{{\"error\":\"bad token {Token}\"}}"));
            // The stream first fails with the address in the message, then is refused with the token echoed.
            if (attempt < 4)
                throw new HttpRequestException($"error while copying {request.RequestUri}");
            return Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.Unauthorized, $"{{\"error\":\"{Uri.EscapeDataString(Token)}\"}}"));
        });
        using var client = Client(handler, TimeSpan.FromSeconds(5));
        DatabaseException? streamError = null;
        client.Child("Rooms/r/Commands").ChildAdded += (_, e) => streamError = e.Error;

        var write = client.Child("a").SetValueAsync(1);

        Assert.True(_dispatcher.DrainUntil(() => write.IsCompleted && streamError is not null, Timeout));
        Assert.All(handler.Requests, request => Assert.Contains("auth=" + Uri.EscapeDataString(Token), request.Url.Query));
        // Gathers the places where text surfaces: the write's error with its full ToString, the
        // stream's error and the log. The replies above echo the token raw, escaped and within a
        // URL, so both forms are searched for.
        string[] shown = [write.Exception!.InnerException!.Message, write.Exception.InnerException.ToString(), streamError!.Message, .. _log];
        Assert.Contains(_log, line => line.Contains("reconnecting"));
        Assert.All(shown, text =>
        {
            Assert.DoesNotContain(Token, text);
            Assert.DoesNotContain(Uri.EscapeDataString(Token), text);
        });
    }

    [Fact]
    public void A_reconnect_delivers_only_the_children_not_seen_before()
    {
        // The first stream ends after three children, which forces a reconnect. The second repeats
        // those three in its opening value and adds "-Nc", then sends "-Nd" by itself.
        var handler = new CannedHttpHandler((_, attempt) => Task.FromResult(attempt switch
        {
            1 => CannedHttpHandler.Events(end: true,
                CannedHttpHandler.Put("/", "{\"initialized\":1,\"-Na\":\"p-shoot-True\"}"),
                CannedHttpHandler.Put("/-Nb", "\"p-useItem-2\"")),
            _ => CannedHttpHandler.Events(end: false,
                CannedHttpHandler.Put("/", "{\"initialized\":1,\"-Na\":\"p-shoot-True\",\"-Nb\":\"p-useItem-2\",\"-Nc\":\"p-quit\"}"),
                CannedHttpHandler.Put("/-Nd", "\"p-emote-1\"")),
        }));
        using var client = Client(handler, TimeSpan.FromSeconds(5));
        var keys = new List<string?>();
        client.Child("Rooms/r/Commands").ChildAdded += (_, e) => keys.Add(e.Snapshot.Key);

        Assert.True(_dispatcher.DrainUntil(() => keys.Count >= 5, Timeout));

        // Two keys from the first value, then one from each later step; a repeated child would
        // show up as an extra key. "-Na" comes before "initialized" although the JSON has them the
        // other way round, so children are delivered in key order.
        Assert.Equal(["-Na", "initialized", "-Nb", "-Nc", "-Nd"], keys);
        Assert.Equal(2, handler.Requests.Count);
    }

    [Fact]
    public async Task A_result_is_completed_only_inside_a_posted_action()
    {
        var handler = new CannedHttpHandler((_, _) => Task.FromResult(CannedHttpHandler.Json(HttpStatusCode.OK, "\"open\"")));
        // Collects the posted actions without running them, so the test decides when delivery
        // happens.
        var posted = new System.Collections.Concurrent.BlockingCollection<Action>();
        using var client = RealtimeClient.Create(Base, null, posted.Add, new HttpBackendOptions { Handler = handler });

        var read = client.Child("Rooms/r/status").GetValueAsync();

        Assert.True(posted.TryTake(out Action? deliver, Timeout));
        // The action has been posted, so the reply is in, yet the task must stay open until the
        // action runs. That keeps continuations on the thread the caller chose.
        Assert.False(read.IsCompleted);
        deliver();
        Assert.True(read.IsCompletedSuccessfully);
        Assert.Equal("open", (await read).Text);
    }

    /// <summary>
    /// The retry delays are kept to milliseconds so that tests with several attempts finish
    /// quickly; the window is left to the test because some depend on it running out.
    /// </summary>
    private RealtimeClient Client(CannedHttpHandler handler, TimeSpan retryWindow) =>
        RealtimeClient.Create(Base, Token, _dispatcher.Post, new HttpBackendOptions
        {
            Handler = handler,
            RetryWindow = retryWindow,
            FirstRetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(50),
            Log = line =>
            {
                lock (_log)
                    _log.Add(line);
            },
        });
}
