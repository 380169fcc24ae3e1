/*
 * Reads, changes and renders a JSON tree addressed by lists of keys. Set passes the new value
 * through Stored, changes the tree in place and returns the root, which the caller must keep
 * because it can be a new object or null. Get returns the node inside the tree, not a copy, and
 * Render turns a node into text with its keys in the order of Compare.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LastShell.HostedFront;

/// <summary>
/// The data as a hosted database keeps it: objects only (arrays are stored as objects of integer keys), no nulls and
/// no empty objects; rendered with arrays again wherever the keys are mostly the integers from 0.
/// </summary>
internal static class FrontTree
{
    public static JsonNode? Get(JsonNode? root, IReadOnlyList<string> path)
    {
        JsonNode? node = root;
        // A missing key or a plain value on the way makes the node null, and it stays null for the
        // remaining keys. An empty path gives the root.
        foreach (string key in path)
            node = node is JsonObject o && o.TryGetPropertyValue(key, out var child) ? child : null;
        return node;
    }

    /// <summary>The root after <paramref name="value"/> replaced what lay at <paramref name="path"/>.</summary>
    public static JsonNode? Set(JsonNode? root, IReadOnlyList<string> path, JsonNode? value)
    {
        // Stored returns a copy, which is needed because a JsonNode can have only one parent. Null
        // and empty values come back as null, which means removal below.
        value = Stored(value);
        if (path.Count == 0)
            return value;
        var top = root as JsonObject ?? new JsonObject();
        var chain = new List<JsonObject> { top };
        for (int i = 0; i < path.Count - 1; i++)
        {
            var parent = chain[^1];
            // A plain value in the way is replaced by an object, so that the path can go on
            // through it.
            if (parent[path[i]] is not JsonObject next)
                parent[path[i]] = next = new JsonObject();
            chain.Add(next);
        }
        if (value is null)
            chain[^1].Remove(path[^1]);
        else
            chain[^1][path[^1]] = value;
        // Goes from the deepest object upwards, so a parent emptied by one round is seen by the
        // next. Removing a/b/c when nothing else exists removes b, then a, and the root becomes
        // null.
        for (int i = chain.Count - 1; i > 0; i--)
        {
            if (chain[i].Count == 0)
                chain[i - 1].Remove(path[i - 1]);
        }
        return top.Count == 0 ? null : top;
    }

    /// <summary>
    /// An array turns into an object keyed by position, and its nulls drop out: ["x", null, "y"] is
    /// kept as {"0": "x", "2": "y"}. Items are cloned because they still belong to the array.
    /// </summary>
    public static JsonNode? Stored(JsonNode? value) => value switch
    {
        JsonArray array => Stored(new JsonObject(array.Select((item, i) => KeyValuePair.Create(i.ToString(System.Globalization.CultureInfo.InvariantCulture), item?.DeepClone())))),
        JsonObject o => StoredObject(o),
        null => null,
        _ => value.GetValueKind() == JsonValueKind.Null ? null : value.DeepClone(),
    };

    public static string Render(JsonNode? value) => Rendered(value)?.ToJsonString() ?? "null";

    public static int Compare(string a, string b)
    {
        // Integer keys come first, in order of value, then the others by character code: "2",
        // "10", "a".
        bool ai = int.TryParse(a, out int x), bi = int.TryParse(b, out int y);
        return ai && bi ? x.CompareTo(y) : ai ? -1 : bi ? 1 : string.CompareOrdinal(a, b);
    }

    private static JsonObject? StoredObject(JsonObject o)
    {
        var result = new JsonObject();
        foreach (var (key, child) in o)
        {
            // Children are reduced first, so emptiness travels up: {"a": {"b": null}} is stored as
            // null.
            if (Stored(child) is { } kept)
                result[key] = kept;
        }
        return result.Count == 0 ? null : result;
    }

    private static JsonNode? Rendered(JsonNode? value)
    {
        if (value is not JsonObject o)
            return value?.DeepClone();
        var keys = o.Select(pair => pair.Key).ToList();
        // A key counts as an index only if the number is written back as the same text, so "01" or
        // "-1" yields -1 and keeps the whole value an object.
        var indexes = keys.Select(key => int.TryParse(key, System.Globalization.NumberStyles.None, null, out int i) && i.ToString(System.Globalization.CultureInfo.InvariantCulture) == key ? i : -1).ToList();
        // Keys 0, 1 and 3 become an array (3 < 6), keys 0 and 5 stay an object (5 is not below 4).
        // Max needs at least one key, which holds for stored data because Stored keeps no empty
        // objects.
        if (indexes.All(i => i >= 0) && indexes.Max() < 2 * keys.Count)
        {
            var array = new JsonArray();
            // Runs over positions and not keys, so a gap is filled with null: 0, 1 and 3 give four
            // items.
            for (int i = 0; i <= indexes.Max(); i++)
                array.Add(o.TryGetPropertyValue(i.ToString(System.Globalization.CultureInfo.InvariantCulture), out var item) ? Rendered(item) : null);
            return array;
        }
        var sorted = new JsonObject();
        // A JsonObject writes its keys in the order they were added, so sorting means building a
        // new one.
        foreach (string key in keys.Order(Comparer<string>.Create(Compare)))
            sorted[key] = Rendered(o[key]);
        return sorted;
    }
}
