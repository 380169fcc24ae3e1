/*
 * Runs the backend check against an embedded server, a hosted-like front or an address where
 * nothing listens, and verifies its results, exit code and printed table. Each test builds
 * BackendSettings for one situation and passes them to CheckAsync, which runs the checks and then
 * the command's own table writer. Failing cases also pin the detail or advice shown to the user.
 */
using LastShell.Desktop.Cli;
using LastShell.Desktop.Online;
using LastShell.EndToEnd.Tests.Support;
using LastShell.Game.online;
using LastShell.HostedFront;
using LastShell.Realtime.Http;
using LastShell.Realtime.Identity;

namespace LastShell.EndToEnd.Tests.Online;

public class BackendCheckTests
{
    /// <summary>
    /// In the order the results must come: the tests rely on the token check being results[0].
    /// </summary>
    private static readonly string[] Checks = ["token", "write and remove", "stream", "room search", "round trip"];

    [Fact]
    public async Task Every_check_passes_against_the_embedded_server_under_the_shipped_rules_and_leaves_nothing_behind()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Path);
        using var identity = IdentityAt(server.Address);
        var settings = BackendSettings.Server(server.Address, identity: identity);

        var (results, exit, table) = await CheckAsync(settings);

        Assert.Equal(Checks, results.Select(r => r.Name));
        // Passing the table as the message shows which check failed.
        Assert.True(exit == 0, table);
        Assert.Equal("anonymous sign-in, its ID token accepted (auth=)", results[0].Detail);
        Assert.Contains("round trip        ok      50 commands: p50 ", table);
        // Reads with the same identity, from the user's own scratch node, to see that the checks
        // removed what they wrote.
        using var client = settings.Connect(action => action());
        Assert.False((await client.Child($"Users/{identity.Uid}/{BackendCheck.ScratchRoot}").GetValueAsync()).Exists);
    }

    [Fact]
    public async Task Against_a_hosted_like_front_streams_follow_its_redirect_and_integer_keys_read_back_from_arrays()
    {
        await using var front = await HostedFront.HostedFront.StartAsync(new FrontOptions { RequireToken = true });
        using var identity = IdentityAt(front.Address);

        var (results, exit, table) = await CheckAsync(BackendSettings.Server(front.Address, identity: identity));

        Assert.True(exit == 0, table);
        Assert.Equal("anonymous sign-in, its ID token accepted (auth=)", results[0].Detail);
    }

    /// <summary>
    /// The server is set up as in the passing test; only the identity is left out, so the refusal
    /// comes from the missing sign-in.
    /// </summary>
    [Fact]
    public async Task Without_a_token_the_shipped_rules_refuse_and_the_check_says_what_to_set()
    {
        using var data = new TempDirectory();
        await using var server = await TestServer.StartAsync(data.Path);

        var (results, exit, _) = await CheckAsync(BackendSettings.Server(server.Address));

        Assert.Equal(1, exit);
        Assert.Equal(("refused without a token", false), (results[0].Detail, results[0].Ok));
    }

    [Fact]
    public async Task A_missing_index_fails_the_room_search_with_the_exact_rules_line_to_add()
    {
        // The front has no indexes and does not demand a token, so the room search is the one
        // check that can fail here.
        await using var front = await HostedFront.HostedFront.StartAsync(new FrontOptions { Indexes = [] });

        var (results, exit, table) = await CheckAsync(BackendSettings.Server(front.Address));

        Assert.Equal(1, exit);
        // Single also asserts that exactly one check failed, matching the "1 of 5" in the table.
        var search = results.Single(r => !r.Ok);
        Assert.Equal(("room search", "no index on status"), (search.Name, search.Detail));
        Assert.Equal("add to the rules under \"rules\": \"Rooms\": { \".indexOn\": \"status\" }", search.Advice);
        Assert.Contains("1 of 5 checks failed", table);
    }

    /// <summary>
    /// Each row holds the kind of token, the exact detail expected and the beginning of the advice,
    /// which is compared with StartsWith.
    /// </summary>
    public static TheoryData<string, string, string> Tokens => new()
    {
        { "none", "refused without a token", "the rules let no one in unsigned" },
        { "expired", "expired (Auth token is expired)", "the token has expired: get a fresh ID token" },
        { "unknown", "refused (Could not parse auth token.)", "check the token is one of this database" },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public async Task A_token_that_is_missing_expired_or_refused_is_told_apart(string token, string detail, string advice)
    {
        await using var front = await HostedFront.HostedFront.StartAsync(new FrontOptions { RequireToken = true });
        // "expired" takes the default arm: the front issues a real token, which is then expired
        // before the check runs. "unknown" sends a string that the front did not issue, and "none"
        // sends no token.
        string? sent = token switch { "none" => null, "unknown" => "id.not-issued", _ => front.Issue() };
        if (token == "expired") front.Expire(sent!);

        var (results, exit, _) = await CheckAsync(BackendSettings.Server(front.Address, sent));

        Assert.Equal(1, exit);
        Assert.False(results[0].Ok);
        Assert.Equal(detail, results[0].Detail);
        Assert.StartsWith(advice, results[0].Advice);
    }

    [Fact]
    public async Task When_nothing_answers_the_token_check_says_so_and_nothing_else_runs()
    {
        // No server is started on this port, so the connection itself fails.
        var (results, exit, _) = await CheckAsync(BackendSettings.Server(new Uri($"http://127.0.0.1:{FreePort.Next()}/")));

        Assert.Equal(1, exit);
        Assert.Equal("The database does not answer: check its address and your network.", results[0].Advice);
        // The skipped checks are still listed, so the report keeps its five rows, with the reason
        // in each detail.
        Assert.Equal(Checks, results.Select(r => r.Name));
        Assert.All(results.Skip(1), r => Assert.Equal("not run: nothing answers at this address", r.Detail));
    }

    [Fact]
    public async Task An_access_token_is_reported_as_such()
    {
        await using var front = await HostedFront.HostedFront.StartAsync(new FrontOptions { RequireToken = true });

        // The front issues the token in the same way as for the other tests; only the declared
        // kind differs, and the detail must name the access_token parameter instead of auth.
        var (results, exit, table) = await CheckAsync(BackendSettings.Server(front.Address, front.Issue(), kind: TokenKind.AccessToken));

        Assert.True(exit == 0, table);
        Assert.Equal("access token accepted (access_token=)", results[0].Detail);
    }

    /// <summary>
    /// The refresh token is kept in memory only, so each session starts without a stored sign-in.
    /// </summary>
    private static IdentitySession IdentityAt(Uri address) => new(IdentityService.ForServer(address), new MemoryRefreshTokenStore());

    /// <summary>
    /// The exit code comes from the table writer, not from the run, so both halves of the command
    /// are exercised.
    /// </summary>
    private static async Task<(IReadOnlyList<CheckResult> Results, int Exit, string Table)> CheckAsync(BackendSettings settings)
    {
        var results = await BackendCheck.RunAsync(settings);
        var table = new StringWriter();
        int exit = BackendCommand.Write(settings.ToString(), results, table);
        return (results, exit, table.ToString());
    }
}
