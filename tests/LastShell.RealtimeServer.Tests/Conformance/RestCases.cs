/*
 * Lists the REST exchanges that both targets must answer alike, plus those that belong to one of
 * them. RestConformanceTests.Cases turns every row of All into one test case per target, or a
 * single one when Only names a target. The test then stores the row's seed below a root of its
 * own, sends the request, and compares status, body, tag and follow-up read with what the row
 * states. The rows hold no logic, so a change of protocol behaviour is recorded here, and new
 * notation in a row needs matching code in that test class.
 */
namespace LastShell.RealtimeServer.Tests.Conformance;

/// <summary>The REST table: point | request | expected answer.</summary>
internal static class RestCases
{
    /// <summary>
    /// The expected replies are worked out by hand from this tree, so changing it means
    /// recalculating the rows that use it. It has one plain value and one object with a single
    /// child, which lets a row show both kinds of change. For example, PATCH with {"k/x":null}
    /// removes the last child of k, and the follow-up read expects {"a":1}: k itself is gone, not
    /// left as an empty object.
    /// </summary>
    private const string Seed = """{"a":1,"k":{"x":"y"}}""";
    /// <summary>
    /// Two of the three rooms are open, so the search row proves its limit as well as its filter:
    /// equalTo "open" matches -r1 and -r3, and limitToFirst=1 must leave -r1 alone. A value that no
    /// room has, "gone", must give null and not an empty object. No room has an owner, yet ordering
    /// by owner must still be answered with 400, because the refusal concerns the missing index and
    /// not the data. In the targets %22 is an encoded double quote, as the query values are JSON
    /// strings.
    /// </summary>
    private const string RoomsSeed = """{"Rooms":{"-r1":{"status":"open"},"-r2":{"status":"closed"},"-r3":{"status":"open"}}}""";
    private const string Embedded = ConformanceTargets.Embedded;
    private const string Front = ConformanceTargets.Front;

    /// <summary>
    /// To add a row, mind how the test reads it. A null Reply leaves the body unchecked, while an
    /// empty one demands an empty body; a bare ~ accepts any error message. JSON is compared by
    /// structure, so {"b":2,"a":{"c":true}} and the same members in another order are equal.
    /// Several headers are separated by a line feed. The root's name is known only at run time,
    /// which is why the index message stops at the opening slash of its path. Rows that refuse a
    /// write add a Then read where they must prove that the old value stayed.
    /// </summary>
    public static readonly RestCase[] All =
    [
        // URL shape
        new("path ends in .json", Seed, "GET", "a.json", null, 200, "1"),
        new("a slash before .json reads the same", Seed, "GET", "k/.json", null, 200, """{"x":"y"}"""),
        new("a path without .json is not found", Seed, "GET", "a", null, 404, null),
        new("a key with a forbidden character is refused", Seed, "GET", "a$b.json", null, 400, "~"),

        // The five methods and their bodies
        new("GET of nothing is null", Seed, "GET", "none.json", null, 200, "null"),
        new("PUT replies with the data written", Seed, "PUT", "k.json", """{"b":2,"a":{"c":true}}""", 200, """{"a":{"c":true},"b":2}""",
            Then: ".json", ThenReply: """{"a":1,"k":{"a":{"c":true},"b":2}}"""),
        new("PUT of null deletes", Seed, "PUT", "a.json", "null", 200, "null", Then: ".json", ThenReply: """{"k":{"x":"y"}}"""),
        new("POST replies with the new child's push id", Seed, "POST", "list.json", "\"hi\"", 200, "{push id}"),
        new("PATCH replies with the request and keeps unnamed children", Seed, "PATCH", ".json", """{"a":5,"n/m":1}""", 200, """{"a":5,"n/m":1}""",
            Then: ".json", ThenReply: """{"a":5,"k":{"x":"y"},"n":{"m":1}}"""),
        new("PATCH with null deletes that child", Seed, "PATCH", ".json", """{"k/x":null}""", 200, """{"k/x":null}""",
            Then: ".json", ThenReply: """{"a":1}"""),
        new("DELETE replies null", Seed, "DELETE", "k.json", null, 200, "null", Then: ".json", ThenReply: """{"a":1}"""),
        new("method override: POST as DELETE", Seed, "POST", "a.json", null, 200, "null", Headers: "X-HTTP-Method-Override: DELETE",
            Then: ".json", ThenReply: """{"k":{"x":"y"}}"""),
        new("method override: POST as PATCH", Seed, "POST", ".json", """{"a":2}""", 200, """{"a":2}""", Headers: "X-HTTP-Method-Override: PATCH",
            Then: "a.json", ThenReply: "2"),

        // The room search
        new("the search: orderBy child, equalTo, limitToFirst", RoomsSeed, "GET", "Rooms.json?orderBy=%22status%22&equalTo=%22open%22&limitToFirst=1",
            null, 200, """{"-r1":{"status":"open"}}"""),
        new("the search with nothing found is null", RoomsSeed, "GET", "Rooms.json?orderBy=%22status%22&equalTo=%22gone%22", null, 200, "null"),
        new("an ordered query without its index is refused", RoomsSeed, "GET", "Rooms.json?orderBy=%22owner%22&equalTo=%22x%22", null, 400,
            "~Index not defined, add \".indexOn\": \"owner\", for path \"/"),

        // print
        new("print=silent on PUT: 204, still stored", Seed, "PUT", "a.json?print=silent", "7", 204, "", Then: "a.json", ThenReply: "7"),
        new("print=silent on GET", Seed, "GET", "a.json?print=silent", null, 204, ""),
        new("print=silent on POST", Seed, "POST", "list.json?print=silent", "1", 204, ""),
        new("print=silent on DELETE", Seed, "DELETE", "a.json?print=silent", null, 204, ""),
        new("print=pretty is the same JSON", Seed, "GET", "k.json?print=pretty", null, 200, """{"x":"y"}"""),

        // Conditional requests
        new("X-Firebase-ETag: true gives an ETag", Seed, "GET", "k.json", null, 200, """{"x":"y"}""", Headers: "X-Firebase-ETag: true", ReplyETag: true),
        new("PUT with the current if-match writes", Seed, "PUT", "k.json", "3", 200, "3", Headers: "if-match: {etag}", Then: "k.json", ThenReply: "3", ReplyETag: true),
        new("PUT with a stale if-match: 412, the current value and its ETag", Seed, "PUT", "k.json", "3", 412, """{"x":"y"}""",
            Headers: "if-match: \"stale\"", Then: "k.json", ThenReply: """{"x":"y"}""", ReplyETag: true),
        new("DELETE with a stale if-match: 412, nothing removed", Seed, "DELETE", "a.json", null, 412, "1",
            Headers: "if-match: \"stale\"", Then: "a.json", ThenReply: "1", ReplyETag: true),
        new("DELETE with the current if-match removes", Seed, "DELETE", "a.json", null, 200, "null", Headers: "if-match: {etag}", Then: "a.json", ThenReply: "null"),
        new("if-match on a location that holds nothing uses the tag of null", null, "PUT", "new.json", "1", 200, "1", Headers: "if-match: {etag}"),

        // Error bodies
        new("an unparsable body: 400 with an error member", Seed, "PUT", "a.json", "{", 400, "~", Then: "a.json", ThenReply: "1"),
        new("PATCH of a non-object is refused", Seed, "PATCH", ".json", "3", 400, "~", Then: "a.json", ThenReply: "1"),

        // Arrays for integer keys: a hosted database answers with an array where the embedded server keeps the map
        new("integer keys read back as an array", null, "PUT", "seats.json", """{"0":"a","1":"b"}""", 200, null, Then: "seats.json", ThenReply: """["a","b"]""", Only: Front),
        new("integer keys read back as the map written", null, "PUT", "seats.json", """{"0":"a","1":"b"}""", 200, null, Then: "seats.json", ThenReply: """{"0":"a","1":"b"}""", Only: Embedded),

        // What the embedded server does not implement is refused, never ignored
        new("format=export is refused", Seed, "GET", "a.json?format=export", null, 400, "~format", Only: Embedded),
        new("timeout= is refused", Seed, "GET", "a.json?timeout=500ms", null, 400, "~timeout", Only: Embedded),
        new("callback= is refused", Seed, "GET", "a.json?callback=fn", null, 400, "~callback", Only: Embedded),
        new("shallow= is refused", Seed, "GET", ".json?shallow=true", null, 400, "~shallow", Only: Embedded),
        new("download= is refused", Seed, "GET", "a.json?download=a.txt", null, 400, "~download", Only: Embedded),
        new("writeSizeLimit= is refused and nothing written", Seed, "PUT", "a.json?writeSizeLimit=tiny", "2", 400, "~writeSizeLimit", Then: "a.json", ThenReply: "1", Only: Embedded),
        new("print=other is refused", Seed, "GET", "a.json?print=loud", null, 400, "~print", Only: Embedded),
        new("if-match on PATCH is refused", Seed, "PATCH", ".json", """{"a":2}""", 400, "~if-match", Headers: "if-match: \"x\"", Then: "a.json", ThenReply: "1", Only: Embedded),
        new("a method override to GET is refused, naming the header", Seed, "POST", "a.json", "1", 400, "~X-HTTP-Method-Override", Headers: "X-HTTP-Method-Override: GET", Only: Embedded),
        new("a method override on PUT is refused", Seed, "PUT", "a.json", "1", 400, "~X-HTTP-Method-Override", Headers: "X-HTTP-Method-Override: DELETE", Only: Embedded),
        new("a query on a write is refused", Seed, "PUT", "a.json?orderBy=%22a%22", "2", 400, "~orderBy", Only: Embedded),
        new("print on a stream is refused", Seed, "GET", "a.json?print=silent", null, 400, "~print", Headers: "Accept: text/event-stream", Only: Embedded),
        new("ETags on a stream are refused", Seed, "GET", "a.json", null, 400, "~ETag", Headers: "X-Firebase-ETag: true\nAccept: text/event-stream", Only: Embedded),
        new("ETags with a query are refused", RoomsSeed, "GET", "Rooms.json?orderBy=%22status%22&equalTo=%22open%22", null, 400, "~ETag", Headers: "X-Firebase-ETag: true", Only: Embedded),
        new("if-none-match with the current tag: 304", Seed, "GET", "k.json", null, 304, "", Headers: "if-none-match: {etag}", Only: Embedded),
    ];
}
