/*
 * Sends the rows of RestCases.All over HTTP and checks the answers. For each case the test seeds a
 * root, resolves the headers, sends the request, then checks status, body, tag and stored data in
 * that order. The tag helper makes a GET of its own, so its place in the sequence decides which
 * state of the data the tag describes.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>Every row of the REST table, against the embedded server and against the hosted-like front.</summary>
public sealed class RestConformanceTests(ConformanceTargets targets) : IClassFixture<ConformanceTargets>
{
    /// <summary>
    /// A leading dash and 19 characters of the given alphabet, so 20 in total; the match is made on
    /// the reply's name member.
    /// </summary>
    private const string PushId = "^-[-0-9A-Za-z_]{19}$";

    /// <summary>
    /// A row without Only yields two cases, one per target; a row such as the timeout= refusal
    /// yields one.
    /// </summary>
    public static TheoryData<string, RestCase> Cases()
    {
        var data = new TheoryData<string, RestCase>();
        foreach (var row in RestCases.All)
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
    public async Task Answers_as_the_protocol_says(string target, RestCase row)
    {
        string root = targets.NewRoot();
        if (row.Seed is not null)
            (await SendAsync(target, "PUT", root + ".json", row.Seed)).Dispose();
        var request = new HttpRequestMessage(new HttpMethod(row.Method), Url(target, root, row.Target));
        if (row.Body is not null)
            request.Content = new StringContent(row.Body, Encoding.UTF8, "application/json");
        // The tag is fetched here, after the seed and before the request, so {etag} matches the
        // seeded value. Skipping validation lets the tag go out exactly as received.
        foreach (var (name, value) in await HeadersAsync(target, root, row))
            request.Headers.TryAddWithoutValidation(name, value);

        using var reply = await targets.Http.SendAsync(request);
        string body = await reply.Content.ReadAsStringAsync();

        Assert.True(row.Status == (int)reply.StatusCode, $"{(int)reply.StatusCode} {body}");
        if (row.Reply is "~")
            Assert.NotNull(JsonNode.Parse(body)?["error"]?.GetValue<string>());
        else if (row.Reply?.StartsWith('~') == true)
            Assert.Contains(row.Reply[1..], JsonNode.Parse(body)?["error"]?.GetValue<string>());
        else if (row.Reply == "{push id}")
            Assert.Matches(PushId, JsonNode.Parse(body)!["name"]!.GetValue<string>());
        else if (row.Reply == "")
            Assert.Empty(body);
        else if (row.Reply is not null)
            AssertJson(row.Reply, body);
        if (row.ReplyETag)
        {
            // The reference tag is read after the request: for a successful PUT of 3 it is the tag
            // of 3, for a 412 that of the untouched value. The query is cut off because tags with
            // a query are refused.
            Assert.True(reply.Headers.TryGetValues("ETag", out var tags), "no ETag header");
            Assert.Equal(await ETagAsync(target, Url(target, root, row.Target.Split('?')[0])), tags.Single());
        }
        if (row.Then is not null)
        {
            using var then = await SendAsync(target, "GET", root + "/" + row.Then, null);
            AssertJson(row.ThenReply!, await then.Content.ReadAsStringAsync());
        }
    }

    private async Task<List<(string, string)>> HeadersAsync(string target, string root, RestCase row)
    {
        var headers = new List<(string, string)>();
        // Null headers give an empty list. Splitting at the first colon leaves later colons in the
        // value.
        foreach (string line in row.Headers?.Split('\n') ?? [])
        {
            int colon = line.IndexOf(':');
            string value = line[(colon + 1)..].Trim();
            if (value == "{etag}")
                value = await ETagAsync(target, Url(target, root, row.Target.Split('?')[0]));
            headers.Add((line[..colon], value));
        }
        return headers;
    }

    private async Task<string> ETagAsync(string target, Uri url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Add("X-Firebase-ETag", "true");
        using var reply = await targets.Http.SendAsync(request);
        return reply.Headers.GetValues("ETag").Single();
    }

    /// <summary>
    /// Insists on 200, so it suits seeds and follow-up reads; the row's own request, which may
    /// expect an error, bypasses it. The caller disposes the reply.
    /// </summary>
    private async Task<HttpResponseMessage> SendAsync(string target, string method, string relative, string? body)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), new Uri(targets.Address(target), relative));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        var reply = await targets.Http.SendAsync(request);
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{method} {relative}: {(int)reply.StatusCode}");
        return reply;
    }

    /// <summary>
    /// A target with a leading dot names the root itself: .json becomes root.json, while a.json
    /// becomes root/a.json.
    /// </summary>
    private Uri Url(string target, string root, string relative) =>
        new(targets.Address(target), relative.StartsWith('.') ? root + relative : root + "/" + relative);

    private static void AssertJson(string expected, string actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), JsonNode.Parse(actual)), $"expected {expected}, got {actual}");
}
