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

    public static Task Error(HttpContext context, int status, string message) =>
        Json(context, status, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["error"] = message }, StoredJson.Options));
}
