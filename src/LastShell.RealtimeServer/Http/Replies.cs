/*
 * Writes whole replies to the response. Success and Error both end in Json, except that a silent
 * success stops at its headers. Status and headers are set before the body, because writing the
 * body starts the response and fixes them.
 */
using System.Text.Json;
using LastShell.RealtimeServer.Storage.Tree;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>JSON replies, and the documented error reply <c>{"error": "..."}</c>.</summary>
internal static class Replies
{
    public static Task Json(HttpContext context, int status, ReadOnlyMemory<byte> json)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = json.Length;
        return context.Response.Body.WriteAsync(json, context.RequestAborted).AsTask();
    }

    /// <summary>A 200 with the JSON, pretty when asked; 204 with no body for print=silent.</summary>
    public static Task Success(HttpContext context, RequestOptions options, byte[] json, string? etag)
    {
        // Set before the silent branch, so a 204 carries the tag too. RequestHandler computes it
        // from the compact JSON, so pretty and compact replies share one tag.
        if (etag is not null)
            context.Response.Headers.ETag = etag;
        if (options.Silent)
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return Task.CompletedTask;
        }
        return Json(context, StatusCodes.Status200OK, options.Pretty ? Indented(json) : json);
    }

    /// <summary>
    /// Serializing the message escapes any quotes in it, so text echoed from a request still gives
    /// valid JSON.
    /// </summary>
    public static Task Error(HttpContext context, int status, string message) =>
        Json(context, status, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["error"] = message }, StoredJson.Options));

    private static byte[] Indented(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        using var buffer = new MemoryStream();
        // The inner using disposes the writer, which flushes it, before ToArray copies the buffer;
        // otherwise the end could be missing.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = StoredJson.WriterOptions.Encoder }))
            document.WriteTo(writer);
        return buffer.ToArray();
    }
}
