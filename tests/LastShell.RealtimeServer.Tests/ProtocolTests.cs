/*
 * Exercises the HTTP interface from outside: the text of replies, the status query, the refusal of
 * bad input, the body limit and paths without the .json ending. The tests share one server through
 * the class fixture, so a test that writes does so under its own root from NewRoot and cannot see
 * another's data. Send is for requests that must succeed and returns the reply text, while Request
 * leaves the status for the caller to judge. Replies are compared as exact strings, so key order
 * and spacing are part of what is checked.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace LastShell.RealtimeServer.Tests;

public sealed class ProtocolTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Written without spaces, as the server replies, so that it can be compared literally with
    /// what is read back.
    /// </summary>
    private const string Seed = "{\"keep\":\"me\"}";

    [Fact]
    public async Task Replies_are_compact_json_as_hosted_databases_send_them()
    {
        string root = NewRoot();

        Assert.Equal("null", await Send(HttpMethod.Get, $"{root}/Rooms.json"));
        // The PUT reply comes back in key order, with Players before status although status was
        // sent first. The PATCH reply below keeps the order and the slash path of the request.
        Assert.Equal("{\"Players\":{\"p1\":\"anna-12\"},\"status\":\"open\"}",
            await Send(HttpMethod.Put, $"{root}/Rooms/r1.json", "{ \"status\": \"open\", \"Players\": { \"p1\": \"anna-12\" } }"));
        Assert.Equal("{\"status\":\"closed\",\"Players/p2\":\"bert-3\"}",
            await Send(HttpMethod.Patch, $"{root}/Rooms/r1.json", "{\"status\":\"closed\",\"Players/p2\":\"bert-3\"}"));
        // The server makes up the key for a POST, so the test must take it from the reply before
        // it can write down the expected tree.
        string name = JsonDocument.Parse(await Send(HttpMethod.Post, $"{root}/Rooms/r1/Commands.json", "\"p1-shoot-True\"")).RootElement.GetProperty("name").GetString()!;
        Assert.Equal(20, name.Length);
        Assert.Equal($"{{\"Commands\":{{\"{name}\":\"p1-shoot-True\"}},\"Players\":{{\"p1\":\"anna-12\",\"p2\":\"bert-3\"}},\"status\":\"closed\"}}",
            await Send(HttpMethod.Get, $"{root}/Rooms/r1.json"));
        Assert.Equal("null", await Send(HttpMethod.Delete, $"{root}/Rooms/r1/Commands.json"));
        Assert.Equal("\"closed\"", await Send(HttpMethod.Get, $"{root}/Rooms/r1/status.json"));
        // Arrays are stored as maps by index, whole numbers as integers, and a write below a scalar replaces it.
        Assert.Equal("{\"0\":1,\"2\":\"c\",\"3\":2.5}", await Send(HttpMethod.Put, $"{root}/list.json", "[1.0,null,\"c\",2.5]"));
        // The status is the string "closed" at this point; writing a child below it must turn it
        // into a map and drop the string.
        await Send(HttpMethod.Put, $"{root}/Rooms/r1/status/note.json", "\"x\"");
        Assert.Equal("{\"note\":\"x\"}", await Send(HttpMethod.Get, $"{root}/Rooms/r1/status.json"));
    }

    [Fact]
    public async Task The_status_query_is_answered_from_the_index()
    {
        string root = NewRoot();
        // Only -Nb and -Nc match. -Na has another value, and the status of -Nd is a map that
        // merely has a key named open. With a limit of one the first match in key order, -Nb, is
        // returned.
        await Send(HttpMethod.Put, $"{root}/Rooms.json",
            "{\"-Na\":{\"status\":\"closed\"},\"-Nb\":{\"status\":\"open\",\"n\":1},\"-Nc\":{\"status\":\"open\"},\"-Nd\":{\"status\":{\"open\":1}}}");

        Assert.Equal("{\"-Nb\":{\"n\":1,\"status\":\"open\"}}",
            await Send(HttpMethod.Get, $"{root}/Rooms.json?orderBy=%22status%22&equalTo=%22open%22&limitToFirst=1"));
        Assert.Equal("{\"-Nb\":{\"n\":1,\"status\":\"open\"},\"-Nc\":{\"status\":\"open\"}}",
            await Send(HttpMethod.Get, $"{root}/Rooms.json?orderBy=%22status%22&equalTo=%22open%22"));
        Assert.Equal("null", await Send(HttpMethod.Get, $"{root}/Rooms.json?orderBy=%22status%22&equalTo=%22gone%22"));
    }

    [Fact]
    public async Task The_index_follows_every_way_a_room_can_change()
    {
        string root = NewRoot();
        string Open() => $"{root}/Rooms.json?orderBy=%22status%22&equalTo=%22open%22";
        // With no match the reply is the JSON value null, not an empty object, so anything but an
        // object is read as no rooms.
        async Task<string[]> OpenRooms() => JsonDocument.Parse(await Send(HttpMethod.Get, Open())) is { RootElement.ValueKind: JsonValueKind.Object } found
            ? found.RootElement.EnumerateObject().Select(room => room.Name).ToArray()
            : [];
        await Send(HttpMethod.Put, $"{root}/Rooms.json", "{\"a\":{\"status\":\"open\"},\"b\":{\"status\":\"open\"},\"c\":{\"status\":\"closed\"}}");
        Assert.Equal(["a", "b"], await OpenRooms());

        // Starting from a and b open, each write takes a different route: a is closed by a write
        // to the status itself, c is opened through a slash path in a patch, d arrives whole in
        // the same patch, and b is deleted. The POST gives e a child with a generated key but no
        // status, so c and d remain.
        await Send(HttpMethod.Put, $"{root}/Rooms/a/status.json", "\"closed\"");
        await Send(HttpMethod.Patch, $"{root}/Rooms.json", "{\"c/status\":\"open\",\"d\":{\"status\":\"open\",\"n\":1}}");
        await Send(HttpMethod.Delete, $"{root}/Rooms/b.json");
        await Send(HttpMethod.Post, $"{root}/Rooms/e.json", "\"not a room\"");
        Assert.Equal(["c", "d"], await OpenRooms());

        // Here the status disappears without being written directly: c is replaced by a string,
        // and a write below d's status turns it into a map. Entries left behind by either would
        // show up in the query.
        await Send(HttpMethod.Put, $"{root}/Rooms/c.json", "\"gone\"");
        await Send(HttpMethod.Put, $"{root}/Rooms/d/status/why.json", "\"a map now\"");
        Assert.Empty(await OpenRooms());

        // Replacing the parent of all the rooms must index the new ones along with it.
        await Send(HttpMethod.Put, $"{root}/Rooms.json", "{\"z\":{\"status\":\"open\"}}");
        Assert.Equal(["z"], await OpenRooms());
    }

    /// <summary>
    /// Columns are method, path below the test's root, body, and a piece of the expected error. The
    /// depth rows count the root as one: 1 + 32 segments make 33, and 1 + 30 segments plus e and f
    /// in the body also make 33, so path and body are measured together. The key of 769 letters is
    /// one byte over its limit. The overlapping patch writes a and also a/b inside it.
    /// </summary>
    public static TheoryData<string, string, string, string> BadInput() => new()
    {
        { "PUT", "x.json", "{\"a.b\":1}", "'.'" },
        { "PUT", "x.json", "{\"a#b\":1}", "'#'" },
        { "PUT", "x.json", "{\"a$b\":1}", "'$'" },
        { "PUT", "x.json", "{\"a[b\":1}", "'['" },
        { "PUT", "x.json", "{\"a]b\":1}", "']'" },
        { "PUT", "x.json", "{\"a/b\":1}", "'/'" },
        { "PUT", "x.json", "{\"a\\u0001b\":1}", "control character" },
        { "PUT", "x.json", "{\"ok\":{\"" + new string('k', 769) + "\":1}}", "768 bytes" },
        { "PUT", "x.json", "{\"a\":1,\"a\":2}", "twice" },
        { "PUT", "a.b.json", "1", "'.'" },
        { "PUT", "a%23b.json", "1", "'#'" },
        { "PUT", "a%24b.json", "1", "'$'" },
        { "PUT", "a%5Bb.json", "1", "'['" },
        { "PUT", "a%5Db.json", "1", "']'" },
        { "PUT", "a%2Fb.json", "1", "'/'" },
        { "PUT", "a%01b.json", "1", "control character" },
        { "PUT", string.Join('/', Enumerable.Repeat("d", 32)) + ".json", "1", "deeper than 32" },
        { "PUT", string.Join('/', Enumerable.Repeat("d", 30)) + ".json", "{\"e\":{\"f\":1}}", "deeper than 32" },
        { "PUT", "x.json", "{", "not valid JSON" },
        { "PUT", "x.json", "", "not valid JSON" },
        { "PUT", "x.json", "{} {}", "not valid JSON" },
        { "PUT", "x.json", "'single'", "not valid JSON" },
        { "POST", "x.json", "{\"a.b\":1}", "'.'" },
        { "PATCH", "x.json", "\"text\"", "JSON object" },
        { "PATCH", "x.json", "{\"a\":1,\"a/b\":2}", "overlap" },
        { "PATCH", "x.json", "{\"a/b.c\":1}", "'.'" },
        { "GET", "x.json?orderBy=%22status%22&startAt=%22a%22", "", "not supported" },
        { "GET", "x.json?equalTo=%22open%22", "", "orderBy must be defined" },
        { "GET", "x.json?orderBy=status", "", "JSON string" },
        { "GET", "x.json?orderBy=%22status%22&equalTo=%22open%22&limitToFirst=0", "", "positive integer" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task Bad_input_is_refused_with_400_and_changes_nothing(string method, string path, string body, string reason)
    {
        // The database path below the root is one segment deep, so depth limits count from 1.
        string root = NewRoot();
        // Something must be stored first, or a refused write that cleared the tree would go
        // unnoticed.
        await Send(HttpMethod.Put, $"{root}.json", Seed);

        // An empty string in a PUT row is still sent as an empty body; only GET rows go without
        // content.
        using var reply = await Request(new HttpMethod(method), $"{root}/{path}", method == "GET" ? null : body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(reason, ErrorOf(await reply.Content.ReadAsStringAsync()));
        // Reads the whole root rather than the written path, so a write that was applied in part
        // before the refusal would show.
        Assert.Equal(Seed, await Send(HttpMethod.Get, $"{root}.json"));
    }

    [Theory]
    [InlineData(64 * 1024, false, HttpStatusCode.OK)]
    [InlineData(64 * 1024 + 1, false, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(64 * 1024 + 1, true, HttpStatusCode.RequestEntityTooLarge)]
    [InlineData(1024 * 1024, true, HttpStatusCode.RequestEntityTooLarge)]
    public async Task Bodies_over_64_KiB_are_refused_with_413(int size, bool chunked, HttpStatusCode expected)
    {
        string root = NewRoot();
        await Send(HttpMethod.Put, $"{root}.json", Seed);
        // The two quotes count towards the size, so size - 2 letters make a JSON string of exactly
        // size bytes. The first row therefore sits on the limit of 65,536 and the second one byte
        // above it.
        byte[] body = Encoding.ASCII.GetBytes("\"" + new string('x', size - 2) + "\"");
        HttpContent content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);

        using var reply = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Put, server.Url($"{root}/big.json")) { Content = content });

        Assert.Equal(expected, reply.StatusCode);
        string stored = await Send(HttpMethod.Get, $"{root}/big.json");
        // A stored string reads back with its quotes at its full size. After a refusal nothing is
        // there, and the 4 is the length of the reply null.
        Assert.Equal(expected == HttpStatusCode.OK ? size : 4, stored.Length);
    }

    [Theory]
    [InlineData("GET", "")]
    [InlineData("GET", "Rooms")]
    [InlineData("GET", "Rooms.xml")]
    [InlineData("PUT", "Rooms/r1")]
    public async Task Paths_that_do_not_end_in_json_are_not_found(string method, string path)
    {
        // The body goes along with GET too; the missing ending alone must decide the answer.
        using var reply = await Request(new HttpMethod(method), path, "1");

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
        Assert.NotEmpty(ErrorOf(await reply.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// The 32 hexadecimal digits contain none of the characters that keys may not have, and the
    /// result is a single segment, on which the depth rows rely.
    /// </summary>
    private static string NewRoot() => "t" + Guid.NewGuid().ToString("N");

    /// <summary>
    /// Throws if the reply is not JSON with an error member, so it also checks the form of error
    /// replies.
    /// </summary>
    private static string ErrorOf(string reply) => JsonDocument.Parse(reply).RootElement.GetProperty("error").GetString()!;

    /// <summary>
    /// Does not look at the status, and the caller must dispose the reply. A null body leaves the
    /// content unset, which differs from an empty one.
    /// </summary>
    private async Task<HttpResponseMessage> Request(HttpMethod method, string path, string? body)
    {
        var request = new HttpRequestMessage(method, server.Url(path));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return await server.Http.SendAsync(request);
    }

    /// <summary>
    /// Fails the test on any status outside the 2xx range and puts the server's own text into the
    /// message, so a broken setup step is reported where it happens.
    /// </summary>
    private async Task<string> Send(HttpMethod method, string path, string? body = null)
    {
        using var reply = await Request(method, path, body);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, $"{method} {path}: {(int)reply.StatusCode} {text}");
        return text;
    }
}
