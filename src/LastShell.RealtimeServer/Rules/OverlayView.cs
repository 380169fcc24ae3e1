using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>A location and the value that replaces what is there (null deletes), in stored form.</summary>
internal sealed record RuleAssignment(DbPath Path, JsonNode? Value);

/// <summary>
/// A tree as it is once some replacements are applied, in order, to another: <c>newData</c>, and the tree with the
/// writes that are accepted but not yet stored. Only the locations asked for are put together.
/// </summary>
internal sealed class OverlayView(ITreeView below, IReadOnlyList<RuleAssignment> assignments) : ITreeView
{
    private readonly Dictionary<DbPath, JsonNode?> _built = [];

    public JsonNode? Get(DbPath path)
    {
        if (_built.TryGetValue(path, out JsonNode? built))
            return built;
        int last = LastCovering(path);
        JsonNode? value = last >= 0 ? At(assignments[last].Value, path.RelativeTo(assignments[last].Path)) : below.Get(path);
        bool copied = false;
        for (int i = last + 1; i < assignments.Count; i++)
        {
            var (target, replacement) = (assignments[i].Path, assignments[i].Value);
            if (!path.Contains(target))
                continue;
            if (!copied)
            {
                value = value?.DeepClone();
                copied = true;
            }
            value = Replace(value, target.RelativeTo(path).Segments, 0, replacement?.DeepClone());
        }
        _built[path] = value;
        return value;
    }

    public bool Exists(DbPath path)
    {
        int last = LastCovering(path);
        bool deletesBelow = false;
        for (int i = last + 1; i < assignments.Count; i++)
        {
            if (!path.Contains(assignments[i].Path))
                continue;
            if (assignments[i].Value is not null)
                return true;
            deletesBelow = true;
        }
        if (deletesBelow)
            return Get(path) is not null;
        return last >= 0 ? At(assignments[last].Value, path.RelativeTo(assignments[last].Path)) is not null : below.Exists(path);
    }

    /// <summary>The last assignment at or above <paramref name="path"/>, which decides its value unless later ones reach below it.</summary>
    private int LastCovering(DbPath path)
    {
        for (int i = assignments.Count - 1; i >= 0; i--)
        {
            if (assignments[i].Path.Contains(path))
                return i;
        }
        return -1;
    }

    private static JsonNode? At(JsonNode? node, DbPath relative)
    {
        foreach (string key in relative.Segments)
            node = node is JsonObject map && map.TryGetPropertyValue(key, out JsonNode? child) ? child : null;
        return node;
    }

    /// <summary>The value with the child at <paramref name="keys"/> replaced; empty maps vanish, as they do when stored.</summary>
    private static JsonNode? Replace(JsonNode? node, IReadOnlyList<string> keys, int depth, JsonNode? replacement)
    {
        if (depth == keys.Count)
            return replacement;
        var map = node as JsonObject ?? new JsonObject();
        map.TryGetPropertyValue(keys[depth], out JsonNode? child);
        map.Remove(keys[depth]);
        JsonNode? changed = Replace(child, keys, depth + 1, replacement);
        if (changed is not null)
            map[keys[depth]] = changed;
        return map.Count == 0 ? null : map;
    }
}
