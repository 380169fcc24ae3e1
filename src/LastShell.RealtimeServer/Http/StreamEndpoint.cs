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
            var value = store.Read(path);
            byte[] initial = StreamEvents.Change(false, DbPath.Root, StreamEvents.Render(value.WriteTo));
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            context.Features.GetRequiredFeature<IHttpResponseBodyFeature>().DisableBuffering();
            using var end = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, subscriber.Dropped, serverStopping, revoked);
            await SendAsync(context, subscriber, initial, value.Sequence, end.Token).ConfigureAwait(false);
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
            if (subscriber.Dropped.IsCancellationRequested)
                context.Abort();
        }
    }

    private static async Task SendAsync(HttpContext context, StreamSubscriber subscriber, byte[] initial, long snapshotSequence, CancellationToken end)
    {
        var body = context.Response.BodyWriter;
        body.Write(initial);
        await body.FlushAsync(end).ConfigureAwait(false);
        subscriber.Sent(0);
        // One registration for the stream's life, not one per wait: its end wakes the waiting loop.
        using var ending = end.UnsafeRegister(static state => ((StreamSubscriber)state!).Wake(), subscriber);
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
