using System.Buffers;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage;
using LastShell.RealtimeServer.Storage.Tree;
using LastShell.RealtimeServer.Streams;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// Serves one event stream: a put of the whole value at "/", then every later change. The stream subscribes
/// before it reads, and skips queued events that the read already holds (by sequence number), so no change is
/// missed or sent twice.
/// </summary>
internal sealed class StreamEndpoint(NodeStore store, StreamHub hub, StreamLimits limits, CancellationToken serverStopping)
{
    /// <param name="revoked">Cancelled when the caller's credential expires: the stream then says auth_revoked and ends.</param>
    public async Task ServeAsync(HttpContext context, DbPath path, CancellationToken revoked = default)
    {
        var subscriber = new StreamSubscriber(path, limits.Events, limits.Bytes, limits.Budget);
        hub.Add(subscriber);
        try
        {
            long snapshotSequence = StartWithValue(context, path);
            using var left = subscriber.EndWhen(context.RequestAborted);
            using var stopping = subscriber.EndWhen(serverStopping);
            using var expired = subscriber.EndWhen(revoked);
            await SendAsync(context, subscriber, snapshotSequence, subscriber.Ended).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (revoked.IsCancellationRequested && !context.RequestAborted.IsCancellationRequested)
        {
            context.Response.BodyWriter.Write(Auth.StreamRevocation.Event);
            await context.Response.BodyWriter.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The client left, was too slow, or the server is stopping.
        }
        finally
        {
            hub.Remove(subscriber);
            subscriber.Release();
            if (subscriber.FellBehind)
                context.Abort();
        }
    }

    /// <summary>
    /// Starts the reply with a put of the value read now, not yet flushed, and gives the read's sequence number.
    /// Not async: the value and its event are not kept for the stream's life by the waiting method, however large.
    /// </summary>
    private long StartWithValue(HttpContext context, DbPath path)
    {
        var value = store.Read(path);
        byte[] initial = StreamEvents.Change(false, DbPath.Root, StreamEvents.Render(value.WriteTo));
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/event-stream";
        context.Response.Headers.CacheControl = "no-cache";
        context.Features.GetRequiredFeature<IHttpResponseBodyFeature>().DisableBuffering();
        context.Response.BodyWriter.Write(initial);
        return value.Sequence;
    }

    private static async Task SendAsync(HttpContext context, StreamSubscriber subscriber, long snapshotSequence, CancellationToken end)
    {
        var body = context.Response.BodyWriter;
        await body.FlushAsync(end).ConfigureAwait(false);
        subscriber.Sent(0);
        // The stream's end wakes the waiting loop itself (the subscriber's ending does), with no registration per wait.
        while (await subscriber.WaitAsync(end).ConfigureAwait(false))
        {
            end.ThrowIfCancellationRequested();
            // Send what is queued, then flush once.
            long taken = 0;
            while (subscriber.TryTake(out var item))
            {
                taken += item.Bytes.Length;
                if (item.Sequence == 0 || item.Sequence > snapshotSequence)
                    body.Write(item.Bytes);
            }
            var flushed = await body.FlushAsync(end).ConfigureAwait(false);
            subscriber.Sent(taken);
            if (flushed.IsCompleted || flushed.IsCanceled)
                return;
        }
        end.ThrowIfCancellationRequested();
    }
}
