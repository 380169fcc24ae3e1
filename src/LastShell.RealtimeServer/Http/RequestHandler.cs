using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Auth;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using LastShell.RealtimeServer.Writes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// The whole HTTP surface: GET, PUT, PATCH, POST and DELETE on <c>/{path}.json</c>, and GET with
/// <c>Accept: text/event-stream</c> for a stream, each judged by the access control; and the identity endpoints.
/// Bad input is refused with 400 before anything is stored.
/// </summary>
internal sealed class RequestHandler(WriteQueue writes, NodeStore store, StreamEndpoint streams, AccessControl access, IdentityEndpoints identity, ILogger log)
{
    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = 64 };

    // One method from the request to its reply: each async level that waits for the write's sync costs an object.
    public async Task HandleAsync(HttpContext context)
    {
        try
        {
            var request = context.Request;
            if (IdentityEndpoints.Handles(request))
            {
                await identity.ServeAsync(context).ConfigureAwait(false);
                return;
            }
            var (caller, refused) = await access.IdentifyAsync(RequestOptions.CredentialOf(request)).ConfigureAwait(false);
            if (caller is null)
            {
                await Replies.Error(context, StatusCodes.Status401Unauthorized, refused!).ConfigureAwait(false);
                return;
            }
            if (RequestOptions.Parse(request, out string? unsupported) is not { } options)
            {
                await Replies.Error(context, StatusCodes.Status400BadRequest, unsupported!).ConfigureAwait(false);
                return;
            }
            string rawTarget = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget;
            switch (RequestTarget.Parse(rawTarget, out DbPath? path, out string? error))
            {
                case RequestTarget.Outcome.NotFound:
                    await Replies.Error(context, StatusCodes.Status404NotFound, "not found: paths end in .json").ConfigureAwait(false);
                    return;
                case RequestTarget.Outcome.BadPath:
                    await Replies.Error(context, StatusCodes.Status400BadRequest, error!).ConfigureAwait(false);
                    return;
            }
            if (HttpMethods.IsGet(options.Method))
                await GetAsync(context, path!, caller, options).ConfigureAwait(false);
            else if (HttpMethods.IsDelete(options.Method) || HttpMethods.IsPut(options.Method) || HttpMethods.IsPatch(options.Method) || HttpMethods.IsPost(options.Method))
            {
                StoredWrite? write;
                byte[]? reply;
                if (HttpMethods.IsDelete(options.Method))
                    (write, reply) = (WriteBuilder.Delete(path!), "null"u8.ToArray());
                else
                {
                    byte[]? body = await BodyReader.ReadAsync(request, context.RequestAborted).ConfigureAwait(false);
                    if (Refusal(context, path!, options, body, out write, out reply) is { } refusal)
                    {
                        await refusal.ConfigureAwait(false);
                        return;
                    }
                }
                if (IsPlain(write!, options))
                {
                    var events = await writes.WriteAsync(write!, context.RequestAborted).ConfigureAwait(false);
                    await Reply(context, options, write!, reply, events).ConfigureAwait(false);
                }
                else
                    await JudgedWriteAsync(context, write!, reply, caller, options).ConfigureAwait(false);
            }
            else
                await Replies.Error(context, StatusCodes.Status405MethodNotAllowed, "method not allowed").ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away.
        }
        catch (Exception error) when (ClientFaults.Of(error) is var (status, message))
        {
            if (!context.Response.HasStarted)
                await Replies.Error(context, status, message).ConfigureAwait(false);
        }
        catch (Exception error)
        {
            log.LogError("{Method} request failed: {Error}", context.Request.Method, error.Message);
            if (!context.Response.HasStarted)
                await Replies.Error(context, StatusCodes.Status500InternalServerError, "internal error").ConfigureAwait(false);
        }
    }

    private async Task GetAsync(HttpContext context, DbPath path, Caller caller, RequestOptions options)
    {
        if (!QueryParameters.TryParse(context.Request.Query, out var query, out string? error)
            || (query is not null && (error = access.IndexProblem(path, query.Child)) is not null))
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, error!).ConfigureAwait(false);
            return;
        }
        if (!access.CanRead(caller, path))
        {
            await Replies.Error(context, StatusCodes.Status401Unauthorized, "Permission denied").ConfigureAwait(false);
            return;
        }
        if (context.Request.Headers.Accept.ToString().Contains("text/event-stream", StringComparison.OrdinalIgnoreCase))
        {
            if (query is not null)
                await Replies.Error(context, StatusCodes.Status400BadRequest, "queries are not supported on streams").ConfigureAwait(false);
            else if (options.RefusedOnStream() is { } unsupported)
                await Replies.Error(context, StatusCodes.Status400BadRequest, unsupported).ConfigureAwait(false);
            else
            {
                using var revocation = access.RevocationOf(caller);
                await streams.ServeAsync(context, path, revocation?.Token ?? default).ConfigureAwait(false);
            }
            return;
        }
        if (query is not null && (options.WantsETag || options.IfNoneMatch is not null))
        {
            await Replies.Error(context, StatusCodes.Status400BadRequest, "ETags are not supported with queries").ConfigureAwait(false);
            return;
        }
        byte[] json = query?.ValueJson is null
            ? StreamEvents.Render(store.Read(path).WriteTo)
            : StreamEvents.Render(store.Query(path, query.Child, query.ValueJson, query.Limit).WriteTo);
        string? etag = options.WantsETag || options.IfNoneMatch is not null ? ETags.Of(json) : null;
        if (etag is not null && etag == options.IfNoneMatch)
        {
            context.Response.Headers.ETag = etag;
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        await Replies.Success(context, options, json, etag).ConfigureAwait(false);
    }

    /// <summary>
    /// Checks a put, patch or post and builds its write (and a post's reply, the new key); or the refusal, already
    /// under way, for a body too large, not JSON or not storable.
    /// </summary>
    private static Task? Refusal(HttpContext context, DbPath path, RequestOptions options, byte[]? body, out StoredWrite? write, out byte[]? reply)
    {
        write = null;
        reply = null;
        if (body is null)
            return Replies.Error(context, StatusCodes.Status413PayloadTooLarge, $"body larger than {BodyReader.MaxBytes} bytes");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, BodyOptions);
        }
        catch (JsonException)
        {
            return Replies.Error(context, StatusCodes.Status400BadRequest, "body is not valid JSON");
        }
        string? pushed;
        string? error;
        // The write holds copies of what it needs: the document can go before the store.
        using (document)
        {
            string method = options.Method;
            pushed = HttpMethods.IsPost(method) ? PushKeyGenerator.Shared.Next() : null;
            write = HttpMethods.IsPatch(method)
                ? WriteBuilder.Patch(path, document.RootElement, out error)
                : WriteBuilder.Put(pushed is null ? path : path.Child(pushed), document.RootElement, out error);
        }
        if (write is null)
            return Replies.Error(context, StatusCodes.Status400BadRequest, error!);
        reply = pushed is null ? null : JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["name"] = pushed });
        return null;
    }

    /// <summary>A write stored as it comes, with no rules to judge it and no tag to check.</summary>
    private bool IsPlain(StoredWrite write, RequestOptions options) =>
        write.Assignments.Length > 0 && !access.HasRules && options.IfMatch is null;

    /// <summary>
    /// A write that is not plain: stored if the rules allow it, and replied to once it is durable with
    /// <paramref name="reply"/> or the written data. With if-match it is stored only over the value of that tag;
    /// otherwise 412 with the current value and its tag. A write of nothing stores nothing and is replied to as stored.
    /// </summary>
    private async Task JudgedWriteAsync(HttpContext context, StoredWrite write, byte[]? reply, Caller caller, RequestOptions options)
    {
        WriteEvents? events = null;
        byte[]? current = null;
        if (write.Assignments.Length > 0)
        {
            var (allowed, judgedEvents, judgedCurrent) = await JudgedStoreAsync(context, write, caller, options).ConfigureAwait(false);
            if (!allowed)
            {
                await Replies.Error(context, StatusCodes.Status401Unauthorized, "Permission denied").ConfigureAwait(false);
                return;
            }
            (events, current) = (judgedEvents, judgedCurrent);
        }
        if (current is not null)
        {
            context.Response.Headers.ETag = ETags.Of(current);
            await Replies.Json(context, StatusCodes.Status412PreconditionFailed, current).ConfigureAwait(false);
            return;
        }
        await Reply(context, options, write, reply, events).ConfigureAwait(false);
    }

    /// <summary>
    /// The reply to a stored write: <paramref name="reply"/>, or the written data, rendered once for the streams
    /// and for this reply. A put's is the stored value itself, and a delete's reply is null: the tag of either is the new one.
    /// </summary>
    private static Task Reply(HttpContext context, RequestOptions options, StoredWrite write, byte[]? reply, WriteEvents? events)
    {
        byte[] body = reply ?? (events ?? new WriteEvents(write)).Data;
        string? etag = options.WantsETag || options.IfMatch is not null ? ETags.Of(body) : null;
        return Replies.Success(context, options, body, etag);
    }

    /// <summary>The write through the rules, conditional or not: whether they allowed it, and what storing it gave.</summary>
    private async Task<(bool Allowed, WriteEvents? Events, byte[]? Current)> JudgedStoreAsync(HttpContext context, StoredWrite write, Caller caller, RequestOptions options)
    {
        WriteQueue.QueuedWrite? queued = null;
        async ValueTask<WriteQueue.QueuedWrite> Queue() =>
            queued = await writes.QueueAsync(write, options.IfMatch, context.RequestAborted).ConfigureAwait(false);
        bool allowed = await access.WriteAsync(caller, write, Queue, context.RequestAborted).ConfigureAwait(false);
        // Stored by now: the access check waited for it.
        WriteEvents? events = queued is null ? null : await queued.StoredAsync().ConfigureAwait(false);
        return (allowed, events, queued?.Current);
    }
}
