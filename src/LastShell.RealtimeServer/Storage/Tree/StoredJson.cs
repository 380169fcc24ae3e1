using System.Text.Encodings.Web;
using System.Text.Json;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>The JSON style of everything the server stores and sends: compact, player text left readable.</summary>
internal static class StoredJson
{
    public static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
