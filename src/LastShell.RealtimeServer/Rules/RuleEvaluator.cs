using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// Decides requests by a rule set with the hosted semantics: a <c>.read</c> or <c>.write</c> that grants on the way
/// from the root to the location is final, deeper rules cannot take it back; no grant means refused; every
/// <c>.validate</c> on the way and inside the new data must pass, except where the new data is a deletion.
/// </summary>
internal sealed class RuleEvaluator(RuleSet rules)
{
    private static readonly IReadOnlyDictionary<string, string> NoWildcards = new Dictionary<string, string>();

    public bool CanRead(IReadOnlyDictionary<string, object?>? auth, DbPath path, ITreeView tree, DateTimeOffset now)
    {
        var root = new RuleSnapshot(tree, DbPath.Root);
        RuleNode? node = rules.Root;
        var wildcards = NoWildcards;
        for (int depth = 0; node is not null; depth++)
        {
            DbPath here = Prefix(path, depth);
            if (node.Read is { } read && read.Allows(Scope(auth, root, new RuleSnapshot(tree, here), null, now, wildcards)))
                return true;
            if (depth == path.Depth)
                return false;
            node = node.Step(path.Segments[depth], ref wildcards);
        }
        return false;
    }

    /// <summary>True when every assignment of one request is granted and valid, judged together against the tree after all of them.</summary>
    public bool CanWrite(IReadOnlyDictionary<string, object?>? auth, IReadOnlyList<RuleAssignment> assignments, ITreeView before, DateTimeOffset now)
    {
        var after = new OverlayView(before, assignments);
        var root = new RuleSnapshot(before, DbPath.Root);
        foreach (var assignment in assignments)
        {
            if (!CanWrite(auth, assignment, before, after, root, now))
                return false;
        }
        return true;
    }

    /// <summary>True when child <paramref name="child"/> of the location is indexed for queries.</summary>
    public bool IsIndexed(DbPath path, string child) => rules.At(path)?.IndexOn.Contains(child) ?? false;

    private bool CanWrite(IReadOnlyDictionary<string, object?>? auth, RuleAssignment assignment, ITreeView before, ITreeView after,
        RuleSnapshot root, DateTimeOffset now)
    {
        DbPath path = assignment.Path;
        bool granted = false;
        RuleNode? node = rules.Root;
        var wildcards = NoWildcards;
        for (int depth = 0; ; depth++)
        {
            DbPath here = Prefix(path, depth);
            var scope = Scope(auth, root, new RuleSnapshot(before, here), new RuleSnapshot(after, here), now, wildcards);
            if (!granted && node.Write is { } write && write.Allows(scope))
                granted = true;
            if (node.Validate is { } validate && after.Exists(here) && !validate.Allows(scope))
                return false;
            if (depth == path.Depth)
                break;
            node = node.Step(path.Segments[depth], ref wildcards);
            if (node is null)
                return granted;
        }
        return granted && (assignment.Value is not JsonObject value || ValidInside(auth, value, path, node, wildcards, before, after, root, now));
    }

    /// <summary>The <c>.validate</c> rules of every location the new value holds below its own.</summary>
    private static bool ValidInside(IReadOnlyDictionary<string, object?>? auth, JsonObject value, DbPath at, RuleNode node,
        IReadOnlyDictionary<string, string> wildcards, ITreeView before, ITreeView after, RuleSnapshot root, DateTimeOffset now)
    {
        foreach (var (key, child) in value)
        {
            var inner = wildcards;
            if (child is null || node.Step(key, ref inner) is not { } childNode)
                continue;
            DbPath here = at.Child(key);
            if (childNode.Validate is { } validate
                && !validate.Allows(Scope(auth, root, new RuleSnapshot(before, here), new RuleSnapshot(after, here), now, inner)))
                return false;
            if (child is JsonObject map && !ValidInside(auth, map, here, childNode, inner, before, after, root, now))
                return false;
        }
        return true;
    }

    private static RuleScope Scope(IReadOnlyDictionary<string, object?>? auth, RuleSnapshot root, RuleSnapshot data, RuleSnapshot? newData,
        DateTimeOffset now, IReadOnlyDictionary<string, string> wildcards) => new()
        {
            Auth = auth,
            Root = root,
            Data = data,
            NewData = newData,
            Now = now.ToUnixTimeMilliseconds(),
            Wildcards = wildcards,
        };

    private static DbPath Prefix(DbPath path, int depth) =>
        depth == path.Depth ? path : DbPath.FromSegments(path.Segments.Take(depth));
}
