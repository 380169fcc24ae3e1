using System.Buffers;
using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Streams;

/// <summary>The bytes of the events a stream sends: <c>put</c>, <c>patch</c> and <c>keep-alive</c>.</summary>
internal static class StreamEvents
{
    public static readonly byte[] KeepAlive = "event: keep-alive\ndata: null\n\n"u8.ToArray();

    /// <summary>A put or patch event whose data is <c>{"path": "/relative", "data": dataJson}</c>.</summary>
    public static byte[] Change(bool patch, DbPath relativePath, ReadOnlySpan<byte> dataJson)
    {
        var buffer = new ArrayBufferWriter<byte>(dataJson.Length + 64);
        buffer.Write(patch ? "event: patch\ndata: "u8 : "event: put\ndata: "u8);
        using (var writer = new Utf8JsonWriter(buffer, StoredJson.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("path", "/" + relativePath);
            writer.WritePropertyName("data");
            writer.WriteRawValue(dataJson, skipInputValidation: true);
            writer.WriteEndObject();
        }
        buffer.Write("\n\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Renders JSON with a writer callback, e.g. leaves through a <see cref="TreeJsonWriter"/>.</summary>
    public static byte[] Render(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, StoredJson.WriterOptions))
            write(writer);
        return buffer.WrittenSpan.ToArray();
    }
}
