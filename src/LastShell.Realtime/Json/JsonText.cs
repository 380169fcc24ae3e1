using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Json;

/// <summary>Compact JSON in and out, the way hosted databases send it: maps in key order.</summary>
internal static class JsonText
{
    // Names and commands are player text: keep non-ASCII readable instead of \u-escaping it.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Serialize(JsonNode? node) => Encoding.UTF8.GetString(SerializeToUtf8(node));

    public static byte[] SerializeToUtf8(JsonNode? node)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            Write(writer, node);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a body or event payload and brings it to the stored form; throws <see cref="JsonException"/>.</summary>
    public static JsonNode? Parse(string text) => JsonNormalizer.Normalize(JsonNode.Parse(text));

    private static void Write(Utf8JsonWriter writer, JsonNode? node)
    {
        if (node is not JsonObject obj)
        {
            if (node is null)
                writer.WriteNullValue();
            else
                node.WriteTo(writer);
            return;
        }
        writer.WriteStartObject();
        foreach (var (key, child) in obj.OrderBy(pair => pair.Key, KeyComparer.Instance))
        {
            writer.WritePropertyName(key);
            Write(writer, child);
        }
        writer.WriteEndObject();
    }
}
