using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Json;

/// <summary>Reads and replaces values at paths of a JSON tree, keeping it in stored form (no empty maps).</summary>
internal static class JsonTree
{
    public static JsonNode? Get(JsonNode? root, DbPath path)
    {
        JsonNode? node = root;
        foreach (string key in path.Segments)
        {
            if (node is not JsonObject obj || !obj.TryGetPropertyValue(key, out node))
                return null;
        }
        return node;
    }

    /// <summary>
    /// Puts <paramref name="value"/> (which must have no parent; null deletes) at the path and returns the new root.
    /// A scalar on the way is replaced by a map, as a write below a scalar does in hosted databases.
    /// </summary>
    public static JsonNode? Set(JsonNode? root, DbPath path, JsonNode? value)
    {
        if (path.IsRoot)
            return value;
        var top = root as JsonObject ?? new JsonObject();
        var chain = new List<(JsonObject Parent, string Key)>(path.Depth);
        JsonObject cursor = top;
        for (int i = 0; i < path.Depth - 1; i++)
        {
            string key = path.Segments[i];
            if (cursor[key] is not JsonObject next)
            {
                if (value is null)
                    return top.Count == 0 ? null : top;
                next = new JsonObject();
                cursor[key] = next;
            }
            chain.Add((cursor, key));
            cursor = next;
        }
        if (value is null)
            cursor.Remove(path.Segments[^1]);
        else
            cursor[path.Segments[^1]] = value;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var (parent, key) = chain[i];
            if (parent[key] is JsonObject { Count: 0 })
                parent.Remove(key);
        }
        return top.Count == 0 ? null : top;
    }

    /// <summary>Applies an update whose keys are relative paths; takes the children out of <paramref name="children"/>.</summary>
    public static JsonNode? Update(JsonNode? root, DbPath path, JsonObject children)
    {
        var entries = children.ToArray();
        children.Clear();
        foreach (var (key, value) in entries)
            root = Set(root, path.Child(key), value);
        return root;
    }
}
