using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Realtime.Backends;
using LastShell.Realtime.EventStream;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Http;

/// <summary>Hands the data of <c>put</c> and <c>patch</c> events (<c>{"path": "/...", "data": ...}</c>) to a listener.</summary>
internal static class StreamEventDecoder
{
    /// <summary>Throws <see cref="JsonException"/> or <see cref="ArgumentException"/> for a malformed event.</summary>
    public static void Deliver(ServerSentEvent message, IStreamListener listener)
    {
        var payload = JsonNode.Parse(message.Data) as JsonObject
            ?? throw new JsonException("event data is not an object");
        string path = payload["path"]?.GetValue<string>() ?? throw new JsonException("event without path");
        JsonNode? data = payload["data"];
        payload.Remove("data");
        DbPath relative = DbPath.Parse(path);
        if (message.Type == "put")
        {
            listener.OnPut(relative, JsonNormalizer.Normalize(data));
            return;
        }
        var children = data as JsonObject ?? throw new JsonException("patch data is not an object");
        var entries = children.ToArray();
        children.Clear();
        var normalized = new JsonObject();
        foreach (var (key, child) in entries)
        {
            // In a patch a null child means delete, so it stays.
            normalized[key] = JsonNormalizer.Normalize(child);
        }
        listener.OnPatch(relative, normalized);
    }
}
