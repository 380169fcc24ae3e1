/*
 * Checks the security rules language: how grants and validations combine along a path, which rule
 * files are refused, and what expressions evaluate to. A test parses the rules into a RuleSet,
 * wraps a JSON tree as the SourceView that rules see as the current data, and asks a RuleEvaluator
 * whether a read or write is allowed. Parsing comes first and rejects bad rules with a
 * FormatException, so evaluation starts only from rules that loaded. Time is passed in as a
 * constant, so results do not depend on the clock.
 */
using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Rules;

namespace LastShell.RealtimeServer.Tests;

public sealed class RuleEvaluatorTests
{
    private static readonly DateTimeOffset Now = DateTimeOffset.FromUnixTimeMilliseconds(1_800_000_000_000);

    // Small rule sets, each showing one part of the semantics.
    private const string Cascade = """
        {"rules": {"open": {".read": true, ".write": true, "shut": {".read": false, ".write": false}},
                   "shut": {".read": false, ".write": false, "open": {".read": true, ".write": true}}}}
        """;
    /// <summary>
    /// The root grants all writes, so every refusal under these rules comes from a .validate.
    /// Writing 2 over once = 1 fails because 2 is not 1 and data exists, whatever the .write there
    /// says. Deleting a/n from {"n": 3, "m": 1} would leave a without n, so the rule on a refuses
    /// it, while deleting a itself leaves nothing to validate.
    /// </summary>
    private const string Validates = """
        {"rules": {".write": true,
                   "a": {".validate": "newData.hasChildren(['n'])", "n": {".validate": "newData.isNumber() && newData.val() < 10"}},
                   "once": {".write": "!data.exists()", ".validate": "newData.val() === data.val() || !data.exists()"},
                   "grow": {".validate": "!data.exists() || newData.val() > data.val()"}}}
        """;
    /// <summary>
    /// A wildcard name is bound to the key it matched and can be used in conditions below. The user
    /// named fixed shows which rule is picked: $uid would grant the write to u/fixed, but the named
    /// rule beside it refuses. The key kkk begins with k and fails only on its length of 3.
    /// </summary>
    private const string Wildcards = """
        {"rules": {"u": {"$uid": {".write": "auth != null && auth.uid === $uid",
                                  "$key": {".validate": "$key.beginsWith('k') && $key.length === 2"}},
                         "fixed": {".write": false}},
                   "refs": {"$r": {".write": "root.child('allowed').child($r).val() === true"}}}}
        """;

    /// <summary>
    /// The tree is the state before the operation. The value is JSON text, so "1" is the number 1
    /// and "\"4\"" is the string 4, which isNumber must reject.
    /// </summary>
    public static TheoryData<string, string, string?, string, string, string?, bool> Cases => new()
    {
        // rules, tree, uid, operation, path, value (null deletes), expected
        { Cascade, "{}", null, "read", "open/shut", null, true },          // granted above is final
        { Cascade, "{}", null, "write", "open/shut/x", "1", true },
        { Cascade, "{}", null, "read", "shut", null, false },
        { Cascade, "{}", null, "read", "shut/open", null, true },          // granted below the refusal
        { Cascade, "{}", null, "write", "shut/x", "1", false },            // no grant on the way
        { Cascade, "{}", null, "read", "elsewhere", null, false },         // no rule is no grant
        { Validates, "{}", null, "write", "a", """{"n": 3}""", true },
        { Validates, "{}", null, "write", "a", """{"n": 12}""", false },   // a deeper validate fails
        { Validates, "{}", null, "write", "a", """{"m": 3}""", false },    // the validate above fails
        { Validates, """{"a": {"n": 3}}""", null, "write", "a/n", "4", true },
        { Validates, """{"a": {"n": 3}}""", null, "write", "a/n", "\"4\"", false },
        { Validates, """{"a": {"n": 3, "m": 1}}""", null, "write", "a/n", null, false },  // the validate above sees a's new value
        { Validates, """{"a": {"n": 3}}""", null, "write", "a", null, true },         // deletions skip validation
        { Validates, "{}", null, "write", "once", "1", true },
        { Validates, """{"once": 1}""", null, "write", "once", "2", false },          // data vs newData
        { Validates, """{"grow": 5}""", null, "write", "grow", "6", true },
        { Validates, """{"grow": 5}""", null, "write", "grow", "4", false },
        { Wildcards, "{}", "ab", "write", "u/ab/k1", "1", true },
        { Wildcards, "{}", "ab", "write", "u/cd/k1", "1", false },                   // another user's record
        { Wildcards, "{}", null, "write", "u/ab/k1", "1", false },
        { Wildcards, "{}", "ab", "write", "u/ab/x1", "1", false },                   // the inner wildcard's validate
        { Wildcards, "{}", "ab", "write", "u/ab", """{"k1": 1, "k2": 2}""", true },
        { Wildcards, "{}", "ab", "write", "u/ab", """{"k1": 1, "kkk": 2}""", false },
        { Wildcards, "{}", "fixed", "write", "u/fixed", "1", false },                // a named key beats the wildcard
        { Wildcards, """{"allowed": {"r1": true}}""", null, "write", "refs/r1", "1", true },  // root.child
        { Wildcards, """{"allowed": {"r1": true}}""", null, "write", "refs/r2", "1", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rules_grant_and_refuse_as_the_hosted_semantics_say(string rules, string tree, string? uid, string operation, string path,
        string? value, bool expected)
    {
        var evaluator = new RuleEvaluator(RuleSet.Parse(rules));
        var view = SourceView.Of(JsonNode.Parse(tree));
        // Without a uid, auth itself is null, as for a caller who is not signed in; it is not an
        // object with an empty uid.
        var auth = uid is null ? null : new Dictionary<string, object?> { ["uid"] = uid };
        // Any operation other than "read" runs as a write with a single assignment. A missing
        // value becomes a null node, which stands for a deletion.
        bool allowed = operation == "read"
            ? evaluator.CanRead(auth, DbPath.Parse(path), view, Now)
            : evaluator.CanWrite(auth, [new RuleAssignment(DbPath.Parse(path), value is null ? null : JsonNode.Parse(value))], view, Now);
        Assert.Equal(expected, allowed);
    }

    [Fact]
    public void A_patch_is_judged_as_one_write_against_its_whole_result()
    {
        // The rule on a compares it with its sibling b in the new data. Setting both to 2 passes
        // only if both assignments are applied before a is validated; setting a alone compares 2
        // with the stored 1 and fails.
        var evaluator = new RuleEvaluator(RuleSet.Parse("""
            {"rules": {".write": true, "pair": {"a": {".validate": "newData.parent().child('b').val() === newData.val()"}}}}
            """));
        var view = SourceView.Of(JsonNode.Parse("""{"pair": {"a": 1, "b": 1}}"""));
        RuleAssignment Set(string path, int number) => new(DbPath.Parse(path), JsonValue.Create(number));

        Assert.True(evaluator.CanWrite(null, [Set("pair/a", 2), Set("pair/b", 2)], view, Now));
        Assert.False(evaluator.CanWrite(null, [Set("pair/a", 2)], view, Now));
    }

    /// <summary>
    /// Each row holds one mistake and a word that the error must contain, so that whoever wrote the
    /// rules can find the spot. They range from broken syntax and unknown names or methods to
    /// newData in a read rule, which has no new value to look at.
    /// </summary>
    [Theory]
    [InlineData("""{"rules": {".read": "data.val() ="}}""", "rule")]
    [InlineData("""{"rules": {".read": "newData.exists()"}}""", "newData")]
    [InlineData("""{"rules": {".read": "$nowhere === 'x'"}}""", "$nowhere")]
    [InlineData("""{"rules": {".read": "eval('1')"}}""", "eval")]
    [InlineData("""{"rules": {".write": "data.delete()"}}""", "delete")]
    [InlineData("""{"rules": {".read": "x = 1"}}""", "Assignment")]
    [InlineData("""{"rules": {".reed": true}}""", ".reed")]
    [InlineData("""{"rules": {"$a": {}, "$b": {}}}""", "two wildcards")]
    public void A_rules_file_outside_the_language_is_refused_when_loaded(string rules, string named)
    {
        // Only Parse is called: the mistake must surface while loading, not at the first request
        // that meets the rule.
        var error = Assert.Throws<FormatException>(() => RuleSet.Parse(rules));
        Assert.Contains(named, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("auth.uid + '-' === 'null-'", false)]          // joining null is an error, not "null-"
    [InlineData("data.child('s').val().beginsWith('ab')", true)]
    [InlineData("data.child('missing').val().beginsWith('ab')", false)]  // a method on null: false, not a crash
    [InlineData("data.child('s').val().length === 3 && data.child('n').val() + 1 === 8", true)]
    [InlineData("data.hasChild('s') && !data.hasChild('t') && data.child('s').parent().hasChildren(['s', 'n'])", true)]
    [InlineData("now > 0 && (1 < 2 ? 'y' : 'n') === 'y'", true)]
    [InlineData("data.child('n').val() == '7'", false)]         // no coercion between types
    public void Expressions_follow_the_language(string expression, bool expected)
    {
        // Serializing the expression adds the quotes and escapes that JSON needs, and parsing the
        // rules undoes them, so the evaluator gets the expression as written in the row.
        var set = RuleSet.Parse("{\"rules\": {\".read\": " + System.Text.Json.JsonSerializer.Serialize(expression) + "}}");
        var view = SourceView.Of(JsonNode.Parse("""{"s": "abc", "n": 7}"""));
        // The rule stands at the root and is read there, so data is the whole tree and the answer
        // is the expression's own result. The null auth is what makes auth.uid fail in the first
        // row, which must refuse rather than throw.
        Assert.Equal(expected, new RuleEvaluator(set).CanRead(null, DbPath.Root, view, Now));
    }
}
