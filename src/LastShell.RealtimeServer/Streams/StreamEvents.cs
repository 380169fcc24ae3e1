using System.Buffers;
using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Streams;

/// <summary>
/// The bytes of the events a stream sends: <c>put</c>, <c>patch</c> and <c>keep-alive</c>. Rendered through one
/// buffer and JSON writer per thread, kept between calls, so an event costs the array it ends in and nothing else.
/// </summary>
internal static class StreamEvents
{
    public static readonly byte[] KeepAlive = "event: keep-alive\ndata: null\n\n"u8.ToArray();

    // A buffer that grew past this for one large value is let go rather than kept by its thread.
    private const int KeptBufferBytes = 64 * 1024;

    [ThreadStatic]
    private static ArrayBufferWriter<byte>? t_buffer;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    /// <summary>A put or patch event whose data is <c>{"path": "/relative", "data": dataJson}</c>.</summary>
    public static byte[] Change(bool patch, DbPath relativePath, ReadOnlySpan<byte> dataJson) => Change(patch, relativePath, 0, dataJson);

    /// <summary>The same for the path made of the segments of <paramref name="path"/> from <paramref name="fromDepth"/> on.</summary>
    public static byte[] Change(bool patch, DbPath path, int fromDepth, ReadOnlySpan<byte> dataJson)
    {
        var segments = path.Segments;
        int length = 1;
        for (int i = fromDepth; i < segments.Count; i++)
            length += segments[i].Length + (i > fromDepth ? 1 : 0);
        char[]? rented = length > 256 ? ArrayPool<char>.Shared.Rent(length) : null;
        Span<char> relative = rented is null ? stackalloc char[length] : rented.AsSpan(0, length);
        relative[0] = '/';
        int at = 1;
        for (int i = fromDepth; i < segments.Count; i++)
        {
            if (i > fromDepth)
                relative[at++] = '/';
            segments[i].CopyTo(relative[at..]);
            at += segments[i].Length;
        }
        var (buffer, writer) = Take();
        try
        {
            buffer.Write(patch ? "event: patch\ndata: "u8 : "event: put\ndata: "u8);
            writer.Reset(buffer);
            writer.WriteStartObject();
            writer.WriteString("path"u8, relative);
            writer.WritePropertyName("data"u8);
            writer.WriteRawValue(dataJson, skipInputValidation: true);
            writer.WriteEndObject();
            writer.Flush();
            buffer.Write("\n\n"u8);
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            Give(buffer, writer);
            if (rented is not null)
                ArrayPool<char>.Shared.Return(rented);
        }
    }

    /// <summary>Renders JSON with a writer callback, e.g. leaves through a <see cref="TreeJsonWriter"/>.</summary>
    public static byte[] Render(Action<Utf8JsonWriter> write) => Render(write, static (writer, write) => write(writer));

    /// <summary>The same, with the callback's state passed along, so that a static callback allocates nothing.</summary>
    public static byte[] Render<TState>(TState state, Action<Utf8JsonWriter, TState> write)
    {
        var (buffer, writer) = Take();
        try
        {
            writer.Reset(buffer);
            write(writer, state);
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        finally
        {
            Give(buffer, writer);
        }
    }

    /// <summary>This thread's buffer and writer; fresh ones when they are in use already (a render inside a render).</summary>
    private static (ArrayBufferWriter<byte> Buffer, Utf8JsonWriter Writer) Take()
    {
        var buffer = t_buffer ?? new ArrayBufferWriter<byte>(1024);
        var writer = t_writer ?? new Utf8JsonWriter(buffer, StoredJson.WriterOptions);
        t_buffer = null;
        t_writer = null;
        buffer.ResetWrittenCount();
        return (buffer, writer);
    }

    private static void Give(ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        writer.Reset();
        t_writer = writer;
        if (buffer.Capacity <= KeptBufferBytes)
            t_buffer = buffer;
    }
}
