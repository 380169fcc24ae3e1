/*
 * Checks the shipped rule set by calling its evaluator directly, with no server or disk involved.
 * A row of the Writes table carries the tree before the write, the writer's uid, the method, path
 * and body, and the wanted verdict; the write theory turns that into rule assignments and puts
 * them to CanWrite. The read theory does the same with CanRead over one fixed room. Trees are
 * parsed anew for each call, so no row depends on another.
 */
using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Rules;

namespace LastShell.RealtimeServer.Tests;

/// <summary>The game's shipped rules against the writes the game makes, and the ones an attacker would.</summary>
public sealed class ShippedRulesTests
{
    /// <summary>
    /// The uids have 28 characters and the player ids 20. Seats maps the first kind to the second,
    /// so a row can seat a uid under somebody else's id or name another player in a command.
    /// </summary>
    private const string CreatorUid = "creatorUidcreatorUidcreatorU";
    private const string JoinerUid = "joinerUidjoinerUidjoinerUidj";
    private const string OtherUid = "otherUidotherUidotherUidothe";
    private const string Creator = "CCCCCCCCCCCCCCCCCCCC";
    /// <summary>
    /// The row "a drift hash rewritten" spells this id and JoinerUid out as literals. If either
    /// constant changes, change that row too: it would still be refused, but for a missing seat
    /// instead of the existing hash.
    /// </summary>
    private const string Joiner = "JJJJJJJJJJJJJJJJJJJJ";

    /// <summary>
    /// One evaluator serves all the rows, since the tree and the identity are arguments of each
    /// call.
    /// </summary>
    private static readonly RuleEvaluator Rules = new(DatabaseRules.Shipped().Set);

    /// <summary>
    /// A room waiting for its second player: only the creator is seated. The four dollar signs make
    /// four braces the mark of a hole, so the JSON's own runs of up to three braces stay plain
    /// text.
    /// </summary>
    private static readonly string OpenRoom = $$$$"""
        {"Rooms": {"r": {"status": "open", "Players": {"{{{{Creator}}}}": "Cid-3"}, "Commands": {"initialized": 1},
                         "Seats": {"{{{{CreatorUid}}}}": "{{{{Creator}}}}"}}},
         "Users": {"{{{{CreatorUid}}}}": {"trofies": "3"}}}
        """;

    /// <summary>
    /// Both seats are taken and command "-a" already exists, for the rows that try to change or
    /// remove it. The closing braces at the end are spaced out because four in a row would be read
    /// as the end of a hole.
    /// </summary>
    private static readonly string RunningRoom = $$$$"""
        {"Rooms": {"r": {"status": "closed", "Players": {"{{{{Creator}}}}": "Cid-3", "{{{{Joiner}}}}": "Jo-1"},
                         "Commands": {"initialized": 1, "-a": "{{{{Creator}}}}-loadGun-101"},
                         "Seats": {"{{{{CreatorUid}}}}": "{{{{Creator}}}}", "{{{{JoinerUid}}}}": "{{{{Joiner}}}}"} } } }
        """;

    /// <summary>
    /// The whole room as its creator puts it, with the same id under Players and Seats. The uid is
    /// a parameter so that a row can seat someone other than the writer.
    /// </summary>
    private static string Record(string uid, string id) => $$$$"""
        {"status": "open", "Players": {"{{{{id}}}}": "Name-0"}, "Commands": {"initialized": 1}, "Seats": {"{{{{uid}}}}": "{{{{id}}}}"}}
        """;

    /// <summary>
    /// The three changes of a join in one patch, with keys relative to the room. Passing "open" as
    /// the status gives a join that differs from the allowed one in that value alone.
    /// </summary>
    private static string Join(string uid, string id, string status = "closed") => $$$$"""
        {"Seats/{{{{uid}}}}": "{{{{id}}}}", "Players/{{{{id}}}}": "Jo-1", "status": "{{{{status}}}}"}
        """;

    /// <summary>
    /// A refused row shows only that something refused it, so it is best kept close to an allowed
    /// one. "joiner leaving the room open", for example, differs from "joiner takes the open seat"
    /// just in the status. A null uid is a caller without identity.
    /// </summary>
    public static TheoryData<string, string, string?, string, string, string?, bool> Writes => new()
    {
        // what, tree, uid, method, path, body (null deletes), allowed
        { "creator makes its room", "{}", CreatorUid, "put", "Rooms/r", Record(CreatorUid, Creator), true },
        { "a room seating someone else", "{}", CreatorUid, "put", "Rooms/r", Record(OtherUid, Creator), false },
        { "a room over a room", OpenRoom, OtherUid, "put", "Rooms/r", Record(OtherUid, Joiner), false },
        { "a room with a forged command", "{}", CreatorUid, "put", "Rooms/r",
            $$$$"""{"status": "open", "Players": {"{{{{Creator}}}}": "N-0"}, "Commands": {"x": "{{{{Joiner}}}}-quit"}, "Seats": {"{{{{CreatorUid}}}}": "{{{{Creator}}}}"}}""", false },
        { "a room with junk", "{}", CreatorUid, "put", "Rooms/r",
            $$$$"""{"status": "open", "Players": {"{{{{Creator}}}}": "N-0"}, "Seats": {"{{{{CreatorUid}}}}": "{{{{Creator}}}}"}, "blob": "x"}""", false },
        { "joiner takes the open seat", OpenRoom, JoinerUid, "patch", "Rooms/r", Join(JoinerUid, Joiner), true },
        { "joiner leaving the room open", OpenRoom, JoinerUid, "patch", "Rooms/r", Join(JoinerUid, Joiner, "open"), false },
        { "a third joiner", RunningRoom, OtherUid, "patch", "Rooms/r", Join(OtherUid, "TTTTTTTTTTTTTTTTTTTT"), false },
        { "joining a room that is gone", "{}", JoinerUid, "patch", "Rooms/r", Join(JoinerUid, Joiner), false },
        { "a seat with a player's id", OpenRoom, JoinerUid, "patch", "Rooms/r", Join(JoinerUid, Creator), false },
        { "a seat alone", OpenRoom, JoinerUid, "put", $"Rooms/r/Seats/{JoinerUid}", $"\"{Joiner}\"", false },
        { "a seated player's command", RunningRoom, JoinerUid, "put", "Rooms/r/Commands/-b", $"\"{Joiner}-shoot-True\"", true },
        { "a command in another's name", RunningRoom, JoinerUid, "put", "Rooms/r/Commands/-b", $"\"{Creator}-quit\"", false },
        { "a command from outside", RunningRoom, OtherUid, "put", "Rooms/r/Commands/-b", "\"x-quit\"", false },
        { "a command without identity", RunningRoom, null, "put", "Rooms/r/Commands/-b", $"\"{Joiner}-quit\"", false },
        { "a command changed", RunningRoom, CreatorUid, "put", "Rooms/r/Commands/-a", $"\"{Creator}-loadGun-111\"", false },
        { "a command removed", RunningRoom, CreatorUid, "delete", "Rooms/r/Commands/-a", null, false },
        { "pause", RunningRoom, CreatorUid, "put", "Rooms/r/Commands/-b", $"\"{Creator}-pause\"", true },
        { "a seated player's drift hash", RunningRoom, JoinerUid, "put", $"Rooms/r/Sync/{Joiner}/7", "\"ab12\"", true },
        { "a drift hash for the other", RunningRoom, JoinerUid, "put", $"Rooms/r/Sync/{Creator}/7", "\"ab12\"", false },
        { "a drift hash rewritten", """{"Rooms": {"r": {"Sync": {"JJJJJJJJJJJJJJJJJJJJ": {"7": "x"}}, "Seats": {"joinerUidjoinerUidjoinerUidj": "JJJJJJJJJJJJJJJJJJJJ"}}}}""",
            JoinerUid, "put", $"Rooms/r/Sync/{Joiner}/7", "\"y\"", false },
        { "creator removes its room", OpenRoom, CreatorUid, "delete", "Rooms/r", null, true },
        { "a joiner removes the room", RunningRoom, JoinerUid, "delete", "Rooms/r", null, true },
        { "an outsider removes the room", RunningRoom, OtherUid, "delete", "Rooms/r", null, false },
        { "removing a room that is gone", "{}", CreatorUid, "delete", "Rooms/r", null, true },
        { "a joiner takes its entry back", RunningRoom, JoinerUid, "delete", $"Rooms/r/Players/{Joiner}", null, true },
        { "taking back another's entry", RunningRoom, JoinerUid, "delete", $"Rooms/r/Players/{Creator}", null, false },
        { "the status by a seated player", RunningRoom, CreatorUid, "put", "Rooms/r/status", "\"open\"", true },
        { "the status removed", RunningRoom, CreatorUid, "delete", "Rooms/r/status", null, false },
        { "the status by an outsider", RunningRoom, OtherUid, "put", "Rooms/r/status", "\"open\"", false },
        { "all rooms removed", RunningRoom, CreatorUid, "delete", "Rooms", null, false },
        { "everything removed", RunningRoom, CreatorUid, "delete", "", null, false },
        { "one's own record", OpenRoom, CreatorUid, "put", $"Users/{CreatorUid}/trofies", "\"9\"", true },
        { "another's record", OpenRoom, OtherUid, "put", $"Users/{CreatorUid}/trofies", "\"0\"", false },
    };

    /// <summary>
    /// Only "patch" is told apart here: put and delete both become one assignment, and a null body
    /// makes it a removal. A patch row therefore needs a body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void The_shipped_rules_let_the_game_play_and_stop_the_rest(string what, string tree, string? uid, string method, string path,
        string? body, bool allowed)
    {
        var at = DbPath.Parse(path);
        // A patch yields one assignment per key, judged together in a single call: a join at
        // Rooms/r gives three, for the seat, the player entry and the status. The values are
        // cloned because a JsonNode belongs to one parent, and the clone is free of the parsed
        // body.
        IReadOnlyList<RuleAssignment> assignments = method == "patch"
            ? JsonNode.Parse(body!)!.AsObject().Select(pair => new RuleAssignment(at.Child(pair.Key), pair.Value?.DeepClone())).ToList()
            : [new RuleAssignment(at, body is null ? null : JsonNode.Parse(body))];
        bool granted = Rules.CanWrite(Auth(uid), assignments, SourceView.Of(JsonNode.Parse(tree)), DateTimeOffset.UtcNow);
        // The message carries the row's description, which a plain comparison of two booleans
        // would not show.
        Assert.True(granted == allowed, $"{what}: {(granted ? "allowed" : "refused")}");
    }

    /// <summary>
    /// The reads run over RunningRoom, where OtherUid has no seat, so the allowed rows show that
    /// watching a room takes an identity but no seat. That tree has no Users branch either, so the
    /// two user rows turn on uid and path, not on stored data.
    /// </summary>
    [Theory]
    [InlineData(OtherUid, "Rooms", true)]                 // matchmaking and spectators
    [InlineData(OtherUid, "Rooms/r/Commands", true)]
    [InlineData(null, "Rooms", false)]
    [InlineData(CreatorUid, "Users/" + CreatorUid, true)]
    [InlineData(OtherUid, "Users/" + CreatorUid, false)]
    [InlineData(CreatorUid, "", false)]
    public void Reads_need_an_identity_and_user_records_are_their_owners(string? uid, string path, bool allowed) =>
        Assert.Equal(allowed, Rules.CanRead(Auth(uid), DbPath.Parse(path), SourceView.Of(JsonNode.Parse(RunningRoom)), DateTimeOffset.UtcNow));

    /// <summary>
    /// Covers the declaration in the rules only, not the lookup through an index.
    /// </summary>
    [Fact]
    public void Rooms_are_indexed_by_status_for_the_search() =>
        Assert.True(Rules.IsIndexed(DbPath.Parse("Rooms"), "status"));

    /// <summary>
    /// No uid gives a null identity rather than an empty dictionary, which is how the rows without
    /// identity reach the evaluator.
    /// </summary>
    private static Dictionary<string, object?>? Auth(string? uid) => uid is null ? null : new() { ["uid"] = uid };
}
