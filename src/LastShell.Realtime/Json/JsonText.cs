using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LastShell.Realtime.Json;

/// <summary>Compact JSON in and out, the way hosted databases send it.</summary>
internal static class JsonText
{
    // Names and commands are player text: keep non-ASCII readable instead of \u-escaping it.
    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static string Serialize(JsonNode? node) => node is null ? "null" : node.ToJsonString(Options);

    public static byte[] SerializeToUtf8(JsonNode? node) =>
        node is null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(node, Options);

    /// <summary>Parses a body or event payload and brings it to the stored form; throws <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8) => JsonNormalizer.Normalize(JsonNode.Parse(utf8));

    public static JsonNode? Parse(string text) => JsonNormalizer.Normalize(JsonNode.Parse(text));
}
