using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// Values read from a source once per request: one rule check looks at the same few locations many times, and
/// must see them as they were when it began.
/// </summary>
internal sealed class SourceView(Func<DbPath, JsonNode?> read) : ITreeView
{
    private readonly Dictionary<DbPath, JsonNode?> _read = [];

    public JsonNode? Get(DbPath path)
    {
        if (!_read.TryGetValue(path, out JsonNode? value))
            _read[path] = value = read(path);
        return value;
    }

    public bool Exists(DbPath path) => Get(path) is not null;

    /// <summary>A view of a tree held as one JSON value.</summary>
    public static SourceView Of(JsonNode? root) => new(path =>
    {
        JsonNode? node = root;
        foreach (string key in path.Segments)
            node = node is JsonObject map && map.TryGetPropertyValue(key, out JsonNode? child) ? child : null;
        return node;
    });
}
