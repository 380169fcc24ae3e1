/*
 * Checks what a listener receives, event by event, when data changes or its access ends. Each case
 * seeds a root, opens a stream, consumes the first put, performs the row's action and then
 * compares the following events in order. The front differs from the embedded server in that it
 * gets a token, which travels in the URL of the stream and of later writes, and in that the test
 * can cancel or expire it through HostedFront. A separate test covers the redirect that precedes a
 * stream on the front.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>Every row of the stream table, against the embedded server and the hosted-like front.</summary>
public sealed class StreamConformanceTests(ConformanceTargets targets) : IClassFixture<ConformanceTargets>
{
    private const string Seed = """{"a":1,"k":{"x":"y"}}""";

    /// <summary>
    /// Idle rows need no trigger, since the keep-alive arrives by itself. The cancel and expire
    /// rows are limited to the front because ActAsync carries them out through HostedFront. Paths
    /// in events are relative to the location listened to.
    /// </summary>
    private static readonly StreamCase[] Rows =
    [
        new("the first event is a put of the whole value", Seed, "", "idle", ["keep-alive null"]),
        new("a put below the stream is a put at its relative path", Seed, "", "PUT b.json 2", ["put {\"path\":\"/b\",\"data\":2}"]),
        new("a PATCH at the stream is a patch", Seed, "", "PATCH .json {\"a\":3}", ["patch {\"path\":\"/\",\"data\":{\"a\":3}}"]),
        new("a DELETE below is a put of null", Seed, "", "DELETE a.json", ["put {\"path\":\"/a\",\"data\":null}"]),
        new("a write above the stream is a put of its new value at /", Seed, "k", "PUT .json {\"k\":{\"z\":1}}", ["put {\"path\":\"/\",\"data\":{\"z\":1}}"]),
        new("nothing to say: keep-alive with null data", Seed, "k", "idle", ["keep-alive null"]),
        new("reading no longer allowed: cancel, and the stream ends", Seed, "", "cancel", ["cancel null", "end"], ConformanceTargets.Front),
        new("the token expires: auth_revoked, and the stream ends", Seed, "", "expire", ["auth_revoked \"Auth token is expired\"", "end"], ConformanceTargets.Front),
    ];

    public static TheoryData<string, StreamCase> Cases()
    {
        var data = new TheoryData<string, StreamCase>();
        foreach (var row in Rows)
        {
            foreach (string target in new[] { ConformanceTargets.Embedded, ConformanceTargets.Front })
            {
                if (row.Only is null || row.Only == target)
                    data.Add(target, row);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Streams_as_the_protocol_says(string target, StreamCase row)
    {
        string root = targets.NewRoot();
        var address = targets.Address(target);
        using (var seeded = await targets.Http.PutAsync(new Uri(address, root + ".json"), Json(row.Seed ?? "null")))
            Assert.Equal(HttpStatusCode.OK, seeded.StatusCode);
        string? token = target == ConformanceTargets.Front ? targets.HostedFront.Issue() : null;
        // An empty Listen means the root itself, and k means root/k; Cancel is later given this
        // same path.
        string listened = row.Listen.Length == 0 ? root : root + "/" + row.Listen;
        var url = new Uri(address, listened + ".json" + (token is null ? "" : "?auth=" + token));

        // Streams use the Following client because Http hands a 307 back as the reply, which the
        // redirect test relies on.
        await using var stream = await RawStream.OpenAsync(targets.Following, url);
        // The first event is taken before acting, so the write cannot be merged into the initial
        // value.
        var first = JsonNode.Parse((await stream.NextAsync())["put ".Length..])!;
        Assert.Equal("/", first["path"]!.GetValue<string>());
        Assert.True(JsonNode.DeepEquals(Expected(row.Seed, row.Listen), first["data"]), first.ToJsonString());
        await ActAsync(row.Action, address, root, listened, token);

        foreach (string expected in row.Events)
        {
            string next;
            try
            {
                next = await stream.NextAsync();
            }
            catch (EndOfStreamException)
            {
                // Turning the end into a word lets rows expect it, and makes a stream that closes
                // too early fail the comparison below.
                next = "end";
            }
            Assert.Equal(Normal(expected), next);
        }
    }

    [Fact]
    public async Task The_front_redirects_a_stream_with_307_to_where_its_data_is()
    {
        // The query is there to show that the redirect keeps it along with the path.
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(targets.HostedFront.Address, "r.json?print=pretty"));
        request.Headers.Accept.Add(new("text/event-stream"));

        using var reply = await targets.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.TemporaryRedirect, reply.StatusCode);
        Assert.Equal(new Uri(targets.HostedFront.StreamAddress, "r.json?print=pretty"), reply.Headers.Location);
    }

    private async Task ActAsync(string action, Uri address, string root, string listened, string? token)
    {
        switch (action)
        {
            case "idle":
                return;
            case "cancel":
                targets.HostedFront.Cancel(listened);
                return;
            case "expire":
                targets.HostedFront.Expire(token!);
                return;
        }
        // At most three parts, so spaces inside the body survive. DELETE a.json gives two parts
        // and is sent without a body.
        var parts = action.Split(' ', 3);
        string relative = parts[1].StartsWith('.') ? root + parts[1] : root + "/" + parts[1];
        var request = new HttpRequestMessage(new HttpMethod(parts[0]), new Uri(address, relative + (token is null ? "" : "?auth=" + token)));
        if (parts.Length > 2)
            request.Content = Json(parts[2]);
        using var reply = await targets.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    /// <summary>
    /// Walks the seed down to the location: listening to k gives {"x":"y"}. A missing key gives
    /// null, which equals the JSON null of the event.
    /// </summary>
    private static JsonNode? Expected(string? seed, string listen)
    {
        var node = seed is null ? null : JsonNode.Parse(seed);
        foreach (string key in listen.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = node?[key];
        return node;
    }

    /// <summary>
    /// Rewrites the data in compact form so that spacing in a row does not matter. A JSON null
    /// parses to a null node, hence the fallback to the word; end has no space and is returned as
    /// it is.
    /// </summary>
    private static string Normal(string expected)
    {
        int space = expected.IndexOf(' ');
        return space < 0 ? expected : expected[..space] + " " + (JsonNode.Parse(expected[(space + 1)..])?.ToJsonString() ?? "null");
    }

    private static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");
}
