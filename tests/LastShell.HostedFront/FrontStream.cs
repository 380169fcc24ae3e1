/*
 * Carries server-sent events to one client. Send and End only put formatted text in a queue, while
 * PumpAsync is the loop that writes it to the response body, until the queue is closed and empty
 * or the caller cancels.
 */
using System.Text;
using System.Threading.Channels;

namespace LastShell.HostedFront;

/// <summary>One open stream of the front: its events queued, sent in order, with a keep-alive when it is idle.</summary>
internal sealed class FrontStream(List<string> path, string? token)
{
    /// <summary>
    /// Unbounded, so a sender never waits for a slow client. Once the channel is completed TryWrite
    /// returns false and the event is dropped without an error.
    /// </summary>
    private readonly Channel<string> _events = Channel.CreateUnbounded<string>();

    public List<string> Path { get; } = path;

    public string? Token { get; } = token;

    public void Send(string type, string data) => _events.Writer.TryWrite($"event: {type}\ndata: {data}\n\n");

    /// <summary>Sends a last event, then closes the stream.</summary>
    public void End(string type, string data)
    {
        // Queued before the close; what is already in the channel is still delivered, because the
        // reader reports the end only when it is empty.
        Send(type, data);
        Close();
    }

    public void Close() => _events.Writer.TryComplete();

    public async Task PumpAsync(Stream body, TimeSpan keepAlive, CancellationToken cancel)
    {
        while (true)
        {
            // A new source each round, so the idle time counts from the last write.
            using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            idle.CancelAfter(keepAlive);
            string message;
            try
            {
                if (!await _events.Reader.WaitToReadAsync(idle.Token))
                    return;
                message = await _events.Reader.ReadAsync(idle.Token);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                // Reached only when the idle time ran out; a cancellation by the caller fails the
                // filter and leaves the method as an exception.
                message = "event: keep-alive\ndata: null\n\n";
            }
            // Uses the caller's token and not the idle one, so the keep-alive limit cannot break
            // off a write.
            await body.WriteAsync(Encoding.UTF8.GetBytes(message), cancel);
            await body.FlushAsync(cancel);
        }
    }
}
