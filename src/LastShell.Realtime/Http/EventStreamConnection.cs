/*
 * Keeps a listener supplied from one server event stream. Open starts RunAsync in the background,
 * and that loop calls ReadOnceAsync for each connection, which passes put and patch events to the
 * listener as they arrive. Each attempt ends in an Outcome: one with a Failure is reported through
 * OnFailed and ends the loop, while the others lead to a pause and a new connection. Cancelling
 * the stop token, through Dispose or the client's closing, ends the loop, and the cancellation
 * itself is not reported to the listener.
 */
using System.Net.Http.Headers;
using LastShell.Realtime.Backends;
using LastShell.Realtime.EventStream;

namespace LastShell.Realtime.Http;

/// <summary>
/// Keeps one event stream open: reconnects with doubling pauses when it drops, goes silent or the server fails,
/// and stops for good when the server refuses it (4xx) or cancels it.
/// </summary>
internal sealed class EventStreamConnection : IDisposable
{
    private static readonly MediaTypeWithQualityHeaderValue EventStreamType = new("text/event-stream");

    private readonly EventStreamTarget _target;
    private readonly IStreamListener _listener;
    private readonly CancellationTokenSource _stop;
    /// <summary>
    /// True from a 401 answered with a renewed token until a connection succeeds, which limits a
    /// run of refusals to one renewal. Only the RunAsync loop touches it, so it needs no lock.
    /// </summary>
    private bool _renewedAfterRefusal;

    private EventStreamConnection(EventStreamTarget target, IStreamListener listener, CancellationToken clientClosed)
    {
        _target = target;
        _listener = listener;
        // Linked, so the stream stops when either this connection is disposed or the whole client
        // closes.
        _stop = CancellationTokenSource.CreateLinkedTokenSource(clientClosed);
    }

    public static EventStreamConnection Open(EventStreamTarget target, IStreamListener listener, CancellationToken clientClosed)
    {
        var connection = new EventStreamConnection(target, listener, clientClosed);
        // Nobody awaits this task; the caller learns of data and of a final failure only through
        // the listener.
        _ = Task.Run(() => connection.RunAsync(connection._stop.Token));
        return connection;
    }

    /// <summary>
    /// Only signals the loop and does not wait for it, so an event already being delivered may
    /// still reach the listener after this returns.
    /// </summary>
    public void Dispose() => _stop.Cancel();

    private HttpBackendOptions Options => _target.Options;

    private string Display => _target.Urls.Display(_target.Path);

    private async Task RunAsync(CancellationToken stop)
    {
        TimeSpan delay = Options.FirstRetryDelay;
        while (!stop.IsCancellationRequested)
        {
            Outcome outcome;
            try
            {
                // A cancellation while stop is not set, such as the header timer running out,
                // skips the first catch and lands in the general one, so it leads to a reconnect.
                outcome = await ReadOnceAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception error)
            {
                // Refused connections, resets, timeouts and malformed events all end in a reconnect.
                outcome = new Outcome(error.Message, ReceivedData: false, Failure: null);
            }
            if (outcome.Failure is not null)
            {
                Log($"stream {Display} ended: {outcome.Failure.Message}");
                _listener.OnFailed(outcome.Failure);
                return;
            }
            // Only an attempt that delivered a put or patch starts the pauses afresh; a server
            // that accepts connections but sends no data still meets growing pauses.
            if (outcome.ReceivedData)
                delay = Options.FirstRetryDelay;
            Log($"stream {Display} dropped ({outcome.Reason}), reconnecting in {delay.TotalMilliseconds:0} ms");
            try
            {
                await Task.Delay(delay, stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // With the default options the pauses run 100, 200, 400, 800, 1600, 3200 and then 5000
            // ms, where the cap holds them.
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, Options.MaxRetryDelay.Ticks));
        }
    }

    private async Task<Outcome> ReadOnceAsync(CancellationToken stop)
    {
        // Asked for on every attempt, so a reconnect after a renewal carries the new token.
        string? token = await _target.Credential.CurrentAsync(stop).ConfigureAwait(false);
        using var request = new HttpRequestMessage(HttpMethod.Get, _target.Urls.For(_target.Path, null, token));
        request.Headers.Accept.Add(EventStreamType);
        // One timer serves first for the headers, then as the idle watchdog of every read.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(stop);
        timer.CancelAfter(Options.RequestTimeout);
        // Returns once the headers are in; waiting for the whole body would hold back every event,
        // because the stream stays open.
        using var response = await _target.Http
            .SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timer.Token)
            .ConfigureAwait(false);
        // A refused token is renewed once; refused again, the stream is refused for good (the rules say no).
        if (response.StatusCode == System.Net.HttpStatusCode.Unauthorized && !_renewedAfterRefusal
            && await _target.Credential.RenewAsync(token, stop).ConfigureAwait(false))
        {
            _renewedAfterRefusal = true;
            return new Outcome("token refused, renewed", false, null);
        }
        if (!response.IsSuccessStatusCode)
            return await RefusedAsync(response, timer.Token).ConfigureAwait(false);
        // A working connection earns a later 401, for instance when the token expires, its own
        // renewal.
        _renewedAfterRefusal = false;
        await using var body = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
        // Made anew for each connection, so half a line left by a dropped stream cannot run into
        // the first line of the next.
        var parser = new EventStreamParser();
        var events = new List<ServerSentEvent>();
        var buffer = new byte[16 * 1024];
        bool received = false;
        while (true)
        {
            // Restarts the countdown before each read, so any bytes count as life, including
            // comment lines that yield no event.
            timer.CancelAfter(Options.StreamIdleTimeout);
            int read;
            try
            {
                read = await body.ReadAsync(buffer, timer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!stop.IsCancellationRequested)
            {
                return new Outcome("silent for too long", received, null);
            }
            if (read == 0)
                return new Outcome("closed by the server", received, null);
            // The parser only appends, so without this the events of earlier reads would be
            // delivered again.
            events.Clear();
            parser.Feed(buffer.AsSpan(0, read), events);
            foreach (var message in events)
            {
                // Other event types match no case and are passed over.
                switch (message.Type)
                {
                    case "put" or "patch":
                        StreamEventDecoder.Deliver(message, _listener);
                        received = true;
                        break;
                    // Carries a Failure, so RunAsync ends the stream, and events after it in the
                    // same chunk are dropped.
                    case "cancel":
                        return new Outcome("cancelled", received, new DatabaseException($"stream {Display} cancelled by the server"));
                    case "auth_revoked":
                        // Reopened with a renewed token; a 401 then, with no newer token to try, ends the stream.
                        await _target.Credential.RenewAsync(token, stop).ConfigureAwait(false);
                        return new Outcome("token revoked", received, null);
                }
            }
        }
    }

    /// <summary>
    /// Turns a refused response into an outcome: a transient status has no Failure and is retried,
    /// any other ends the stream. The server's text is redacted before it reaches the log or the
    /// exception, since it might repeat the request's address with the token.
    /// </summary>
    private async Task<Outcome> RefusedAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        string serverError = _target.Urls.Redact(RetryingSender.ErrorText(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false)));
        string reason = $"{(int)response.StatusCode} {serverError}";
        if (RetryingSender.IsTransient(response.StatusCode))
            return new Outcome(reason, false, null);
        var failure = new DatabaseException(_target.Urls.Redact($"stream {Display} refused: {reason}"), (int)response.StatusCode, serverError);
        return new Outcome(reason, false, failure);
    }

    private void Log(string line) => Options.Log?.Invoke(_target.Urls.Redact(line));

    private sealed record Outcome(string Reason, bool ReceivedData, DatabaseException? Failure);
}
