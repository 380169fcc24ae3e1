using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// Values read from a source once per request: one rule check looks at the same few locations many times, and
/// must see them as they were when it began.
/// </summary>
/// <param name="exists">A cheaper test than reading, for a large subtree; by default the read.</param>
internal sealed class SourceView(Func<DbPath, JsonNode?> read, Func<DbPath, bool>? exists = null) : ITreeView
{
    private readonly Dictionary<DbPath, JsonNode?> _read = [];
    private readonly Dictionary<DbPath, bool> _exists = [];

    public JsonNode? Get(DbPath path)
    {
        if (!_read.TryGetValue(path, out JsonNode? value))
            _read[path] = value = read(path);
        return value;
    }

    public bool Exists(DbPath path)
    {
        if (_read.TryGetValue(path, out JsonNode? value))
            return value is not null;
        if (exists is null)
            return Get(path) is not null;
        if (!_exists.TryGetValue(path, out bool found))
            _exists[path] = found = exists(path);
        return found;
    }

    /// <summary>A view of a tree held as one JSON value.</summary>
    public static SourceView Of(JsonNode? root) => new(path =>
    {
        JsonNode? node = root;
        foreach (string key in path.Segments)
            node = node is JsonObject map && map.TryGetPropertyValue(key, out JsonNode? child) ? child : null;
        return node;
    });
}
