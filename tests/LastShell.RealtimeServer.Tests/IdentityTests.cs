/*
 * Tests accounts, tokens and rules together against a running server. Most tests sign up over HTTP
 * or through an IdentitySession, then use the token on database addresses to see what the rules
 * allow. Expiry and the sign-up limit depend on time, so those tests hand the server a fake clock
 * and advance it instead of waiting. The admin token is a separate route: it is set when the
 * server starts and needs no sign-up.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using LastShell.Realtime;
using LastShell.Realtime.Identity;
using LastShell.RealtimeServer.Rules;
using Microsoft.Extensions.Time.Testing;

namespace LastShell.RealtimeServer.Tests;

public sealed class IdentityTests
{
    /// <summary>
    /// Grants access below Users/{uid} to the user with that uid and mentions no other path, so a
    /// single token can show both an allowed and a refused write.
    /// </summary>
    private const string OnlyUsers = """{"rules": {"Users": {"$uid": {".read": "auth.uid === $uid", ".write": "auth.uid === $uid"}}}}""";

    /// <summary>
    /// Checks the status before parsing, so an unexpected answer fails on its code. Clone detaches
    /// the element from its document, which lets callers keep it.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient http, Uri url, HttpContent body, HttpStatusCode expected)
    {
        using var reply = await http.PostAsync(url, body);
        Assert.Equal(expected, reply.StatusCode);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task Sign_up_and_refresh_give_tokens_of_one_user_that_the_rules_know_and_the_key_stays_private()
    {
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers));
        using var http = new HttpClient();

        var signUp = await PostAsync(http, new Uri(server.Address, "v1/accounts:signUp?key=any"), JsonContent.Create(new { returnSecureToken = true }), HttpStatusCode.OK);
        string uid = signUp.GetProperty("localId").GetString()!;
        // Sign-up takes JSON, but the refresh is sent as a form, and its reply uses names with
        // underscores: id_token here against idToken there.
        var refresh = await PostAsync(http, new Uri(server.Address, "v1/token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = signUp.GetProperty("refreshToken").GetString()!,
        }), HttpStatusCode.OK);

        Assert.Equal(28, uid.Length);
        Assert.Equal("3600", signUp.GetProperty("expiresIn").GetString());
        Assert.Equal(uid, refresh.GetProperty("user_id").GetString());
        Assert.Equal("Bearer", refresh.GetProperty("token_type").GetString());
        // Both tokens go through the same pair of writes, which shows that the refreshed one
        // stands for the same user and gains no wider access.
        foreach (string token in new[] { signUp.GetProperty("idToken").GetString()!, refresh.GetProperty("id_token").GetString()! })
        {
            using var own = await http.PutAsync(new Uri(server.Address, $"Users/{uid}/name.json?auth={token}"), new StringContent("\"a\""));
            using var other = await http.PutAsync(new Uri(server.Address, $"Users/someoneElse/name.json?auth={token}"), new StringContent("\"a\""));
            Assert.Equal((HttpStatusCode.OK, HttpStatusCode.Unauthorized), (own.StatusCode, other.StatusCode));
        }
        // The private key must be readable and writable by its owner alone. Unix file modes do not
        // exist on Windows, so the check is skipped there.
        string key = Path.Combine(server.DataDirectory, "identity-key.pem");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }

    /// <summary>
    /// The rows separate three causes: a token the server does not know, a grant type other than
    /// refresh_token even though a token is given, and no token at all. The status 400 must appear
    /// in the reply and again inside the error body.
    /// </summary>
    [Theory]
    [InlineData("grant_type=refresh_token&refresh_token=not-a-token", "INVALID_REFRESH_TOKEN")]
    [InlineData("grant_type=password&refresh_token=x", "INVALID_GRANT_TYPE")]
    [InlineData("grant_type=refresh_token", "MISSING_REFRESH_TOKEN")]
    public async Task A_bad_refresh_is_refused_in_the_identity_error_shape(string form, string code)
    {
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers));
        using var http = new HttpClient();
        var error = await PostAsync(http, new Uri(server.Address, "v1/token"),
            new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"), HttpStatusCode.BadRequest);
        Assert.Equal(code, error.GetProperty("error").GetProperty("message").GetString());
        Assert.Equal(400, error.GetProperty("error").GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Sign_ups_beyond_the_limit_of_an_address_are_refused_until_the_minute_has_passed()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers), clock: clock, signUpsPerMinute: 3);
        using var http = new HttpClient();
        var url = new Uri(server.Address, "v1/accounts:signUp");
        async Task<HttpStatusCode> SignUpAsync()
        {
            using var reply = await http.PostAsync(url, JsonContent.Create(new { returnSecureToken = true }));
            return reply.StatusCode;
        }

        // The calls are awaited one after another, so with a limit of 3 it is certain that the
        // fourth is the one refused.
        var first = new[] { await SignUpAsync(), await SignUpAsync(), await SignUpAsync(), await SignUpAsync() };
        // One second more than the minute, so the earlier sign-ups no longer count.
        clock.Advance(TimeSpan.FromSeconds(61));
        var later = await SignUpAsync();

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], first);
        Assert.Equal(HttpStatusCode.OK, later);
    }

    [Fact]
    public async Task An_expired_token_is_refused_and_the_client_renews_it_for_requests_and_streams()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers), clock: clock);
        var store = new MemoryRefreshTokenStore();
        using var identity = new IdentitySession(IdentityService.ForServer(server.Address), store);
        var dispatcher = new ManualDispatcher();
        using var client = RealtimeClient.CreateWithIdentity(server.Address, identity, dispatcher.Post);
        string uid = await identity.SignInAsync();
        using var http = new HttpClient();
        // This second user's token is used directly over HTTP, with no client to renew it, so it
        // shows the plain refusal that the client recovers from.
        var other = await PostAsync(http, new Uri(server.Address, "v1/accounts:signUp"), JsonContent.Create(new { returnSecureToken = true }), HttpStatusCode.OK);
        var seen = new List<string>();
        // The list records what the listener sees. The waits below require both the finished write
        // and its event, so the stream is known to work before the clock moves.
        client.Child($"Users/{uid}/log").ChildAdded += (_, e) => seen.Add(e.Snapshot.Key!);
        var first = client.Child($"Users/{uid}/log/a").SetValueAsync("1");
        Assert.True(dispatcher.DrainUntil(() => first.IsCompleted && seen.Count == 1, TimeSpan.FromSeconds(10)));

        // The server's clock runs two hours ahead; the client's does not, so it sends its old token and learns from the 401.
        clock.Advance(TimeSpan.FromHours(2));
        // Tokens are issued for 3,600 seconds, so after two hours this one is well past its end.
        using var expired = await http.GetAsync(new Uri(server.Address,
            $"Users/{other.GetProperty("localId").GetString()}.json?auth={other.GetProperty("idToken").GetString()}"));
        var second = client.Child($"Users/{uid}/log/b").SetValueAsync("2");
        Assert.True(dispatcher.DrainUntil(() => second.IsCompleted && seen.Count == 2, TimeSpan.FromSeconds(10)));

        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Contains("expired", await expired.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.True(second.IsCompletedSuccessfully);
        // Exactly a and b: the listener went on after the renewal without reporting a a second
        // time.
        Assert.Equal(["a", "b"], seen);
        // One token for the sign-in and at least one renewal; the exact number is left open.
        Assert.True(identity.TokensIssued >= 2);
        Assert.NotNull(store.Load());
    }

    /// <summary>
    /// The same delete of the root is tried without and with the admin token: 401 first, 200 at the
    /// end. It comes last because it empties the database.
    /// </summary>
    [Fact]
    public async Task The_admin_token_bypasses_the_rules_and_without_it_nobody_may_wipe_the_database()
    {
        const string admin = "operator-secret-1";
        await using var server = await TestServer.StartAsync(token: admin, rules: DatabaseRules.Shipped());
        using var http = new HttpClient();
        using var refused = await http.DeleteAsync(new Uri(server.Address, ".json"));
        using var unsigned = await http.GetAsync(new Uri(server.Address, "Rooms.json"));
        using var operatorPut = await http.PutAsync(new Uri(server.Address, $"Rooms/x/blob.json?auth={admin}"), new StringContent("1"));
        using var operatorDelete = await http.DeleteAsync(new Uri(server.Address, $".json?auth={admin}"));

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Equal("""{"error":"Permission denied"}""", await refused.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.StatusCode);
        Assert.Equal((HttpStatusCode.OK, HttpStatusCode.OK), (operatorPut.StatusCode, operatorDelete.StatusCode));
    }

    /// <summary>
    /// Both queries carry the admin token, so a refusal cannot come from missing permission: the
    /// index is required even where the rules are bypassed. The shipped rules index status but not
    /// owner.
    /// </summary>
    [Fact]
    public async Task With_rules_a_query_needs_its_index()
    {
        const string admin = "operator-secret-2";
        await using var server = await TestServer.StartAsync(token: admin, rules: DatabaseRules.Shipped());
        using var http = new HttpClient();
        using var indexed = await http.GetAsync(new Uri(server.Address, $"Rooms.json?orderBy=%22status%22&equalTo=%22open%22&auth={admin}"));
        using var other = await http.GetAsync(new Uri(server.Address, $"Rooms.json?orderBy=%22owner%22&equalTo=%22x%22&auth={admin}"));

        Assert.Equal(HttpStatusCode.OK, indexed.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
        Assert.Equal("""{"error":"Index not defined, add \".indexOn\": \"owner\", for path \"/Rooms\", to the rules"}""",
            await other.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_kept_refresh_token_signs_in_as_the_same_user_and_one_the_server_does_not_know_gives_a_new_user()
    {
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers));
        string file = Path.Combine(server.DataDirectory, "profile", "identity-refresh-token");
        // Each call builds a new session and a new store over the same file, so the file is all
        // that carries the user from one sign-in to the next.
        async Task<string> SignInAsync()
        {
            using var session = new IdentitySession(IdentityService.ForServer(server.Address), new RefreshTokenFile(file));
            return await session.SignInAsync();
        }

        string first = await SignInAsync();
        string again = await SignInAsync();
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // With an unknown token in the file, signing in must still succeed, but as a different
        // user.
        File.WriteAllText(file, "not-a-refresh-token");
        string anew = await SignInAsync();

        Assert.Equal(first, again);
        Assert.NotEqual(first, anew);
    }

    [Fact]
    public async Task A_stream_opened_with_a_token_says_auth_revoked_when_the_token_expires_and_ends()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(rules: DatabaseRules.Parse(OnlyUsers), clock: clock);
        using var http = new HttpClient();
        var signUp = await PostAsync(http, new Uri(server.Address, "v1/accounts:signUp"), JsonContent.Create(new { returnSecureToken = true }), HttpStatusCode.OK);
        string uid = signUp.GetProperty("localId").GetString()!, token = signUp.GetProperty("idToken").GetString()!;
        await using var stream = await RawStream.OpenAsync(http, new Uri(server.Address, $"Users/{uid}.json?auth={token}"));
        // The new user has stored nothing, so the first event carries null. Reading it also
        // confirms that the stream is open before the clock moves.
        Assert.Equal("put {\"path\":\"/\",\"data\":null}", await stream.NextAsync());

        // At 59 minutes the token, valid for 60, must still serve both the write and the stream.
        clock.Advance(TimeSpan.FromMinutes(59));
        using (await http.PutAsync(new Uri(server.Address, $"Users/{uid}/a.json?auth={token}"), new StringContent("1"))) { }
        Assert.Equal("put {\"path\":\"/a\",\"data\":1}", await stream.NextAsync());
        // Now 61 minutes after sign-up, so the token has expired while the stream was open.
        clock.Advance(TimeSpan.FromMinutes(2));

        // Only the event type is compared, which leaves the wording of its message free; after it
        // the stream must end.
        Assert.StartsWith("auth_revoked ", await stream.NextAsync(), StringComparison.Ordinal);
        await Assert.ThrowsAsync<EndOfStreamException>(stream.NextAsync);
    }
}
