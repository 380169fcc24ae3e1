/*
 * Simulates one client over two sockets, each with a background loop that the constructor starts.
 * Send stamps a command and writes or queues it; the answer loop ties each reply to the
 * outstanding command, reports it to the tally and sends the next in the queue. The stream loop
 * decodes events and reports each received command with its stamp. The gate guards the outstanding
 * command, the queue and the closed flag, which Send and the answer loop share.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LastShell.Realtime.Keys;

namespace LastShell.Bench.Realtime;

/// <summary>
/// One device of a room in the capacity test, speaking the protocol over plain sockets so that the load costs
/// little beside the server: one connection streams the room's commands, another appends one command at a time
/// (the next waits for the previous answer, as the game's client does), each command carrying the moment it was
/// made, so every receiver can tell its latency.
/// </summary>
internal sealed class CapacityPlayer : ICapacityPlayer
{
    private const int ReceiveBytes = 4096;

    private readonly string _commands;
    private readonly string _host;
    private readonly string _id;
    private readonly Socket _stream;
    private readonly Socket _writes;
    /// <summary>
    /// Continuations run elsewhere, so that code awaiting Ready does not go on inside the stream's
    /// receive loop.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Lock _gate = new();
    private readonly Queue<(string Key, bool InWindow, byte[] Request)> _waiting = new();
    /// <summary>
    /// Null while no request is unanswered; with one at most, a reply needs no key to be matched.
    /// </summary>
    private (string Key, bool InWindow)? _outstanding;
    private bool _closed;
    private int _sequence;

    /// <param name="source">The loopback address to connect from: each load process has its own, so that the ports of one address suffice.</param>
    public CapacityPlayer(IPEndPoint server, IPAddress source, string roomKey, string id)
    {
        _commands = $"/Rooms/{roomKey}/Commands";
        _host = server.ToString();
        _id = id;
        _stream = NewSocket(source);
        _writes = NewSocket(source);
        // The fields above must be set first, since each loop runs on this thread until its first
        // real wait. The loops swallow their socket errors, but a failed connection still reaches
        // the caller through Ready.
        _ = StreamAsync(server);
        Task connected = _writes.ConnectAsync(server);
        _ = AnswersAsync(connected);
        Ready = Task.WhenAll(_ready.Task, connected);
    }

    /// <summary>Completes when the stream has delivered the room's start marker and the write connection is open.</summary>
    public Task Ready { get; }

    public CapacityTally Tally { get; } = new();

    public void Send(bool inWindow)
    {
        Tally.Sent(inWindow);
        string key = PushKeyGenerator.Shared.Next();
        // The stamp is taken before any queueing, so time spent waiting for earlier answers counts
        // as latency. It must stay last in the body, because OnData looks for it behind the final
        // hyphen.
        string body = string.Create(CultureInfo.InvariantCulture, $"\"{_id}-emote-{++_sequence}-{Stopwatch.GetTimestamp()}\"");
        // The body's length in characters serves as its length in bytes, which holds only while
        // the body is pure ASCII.
        byte[] request = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture,
            $"PUT {_commands}/{key}.json HTTP/1.1\r\nHost: {_host}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n{body}"));
        lock (_gate)
        {
            if (_closed)
            {
                // No reply can come any more, so the command fails at once instead of staying in
                // the queue.
                Tally.Answered(key, inWindow, succeeded: false);
                return;
            }
            if (_outstanding is not null)
            {
                _waiting.Enqueue((key, inWindow, request));
                return;
            }
            _outstanding = (key, inWindow);
            _writes.Send(request);
        }
    }

    /// <summary>
    /// Disposing the sockets makes pending receives fail, which ends both loops; the answer loop
    /// then fails what is still unanswered.
    /// </summary>
    public void Dispose()
    {
        _stream.Dispose();
        _writes.Dispose();
    }

    private static Socket NewSocket(IPAddress source)
    {
        // Without NoDelay the system could hold back small requests, which would add to the
        // measured latency.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Port 0 lets the system pick a free port on the given address.
        socket.Bind(new IPEndPoint(source, 0));
        return socket;
    }

    private async Task StreamAsync(IPEndPoint server)
    {
        try
        {
            await _stream.ConnectAsync(server).ConfigureAwait(false);
            await _stream.SendAsync(Encoding.ASCII.GetBytes($"GET {_commands}.json HTTP/1.1\r\nHost: {_host}\r\nAccept: text/event-stream\r\n\r\n")).ConfigureAwait(false);
            var events = new CapacityEventStream(OnData);
            var buffer = new byte[ReceiveBytes];
            while (true)
            {
                int read = await _stream.ReceiveAsync(buffer).ConfigureAwait(false);
                if (read == 0 || !events.Feed(buffer.AsSpan(0, read)))
                    break;
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or InvalidDataException)
        {
        }
        // Has no effect once the start marker has completed the task; before that, it makes Ready
        // fail without waiting for the caller's timeout.
        _ready.TrySetException(new IOException($"the stream of {_commands} ended before its first event"));
    }

    /// <summary>A put event: the room's value at first (its start marker), then one command at <c>/{key}</c>.</summary>
    private void OnData(ReadOnlySpan<byte> json)
    {
        ReadOnlySpan<byte> prefix = "{\"path\":\"/"u8;
        if (!json.StartsWith(prefix))
            return;
        json = json[prefix.Length..];
        int keyEnd = json.IndexOf((byte)'"');
        // A quote right after the slash means the path is the root. A repeated root event does no
        // harm, since the task completes only once.
        if (keyEnd == 0)
        {
            _ready.TrySetResult();
            return;
        }
        string key = Encoding.ASCII.GetString(json[..keyEnd]);
        ReadOnlySpan<byte> rest = json[keyEnd..];
        // In {"path":"/K1","data":"p-emote-3-900"} the key is K1, the last quote closes the value,
        // and the last hyphen before it leaves 900 as the stamp, so hyphens in the player's id do
        // not matter.
        int valueEnd = rest.LastIndexOf((byte)'"');
        int stampStart = rest[..valueEnd].LastIndexOf((byte)'-') + 1;
        if (!Utf8Parser.TryParse(rest[stampStart..valueEnd], out long sent, out _))
            throw new InvalidDataException("a command without its send time");
        Tally.Received(key, sent);
    }

    private async Task AnswersAsync(Task connected)
    {
        try
        {
            await connected.ConfigureAwait(false);
            var head = new CapacityReplyHead();
            long bodyLeft = 0;
            var buffer = new byte[ReceiveBytes];
            while (true)
            {
                int read = await _writes.ReceiveAsync(buffer).ConfigureAwait(false);
                if (read == 0)
                    break;
                var bytes = buffer.AsSpan(0, read);
                // One read may hold several replies or only part of one, so the head and bodyLeft
                // carry over from read to read.
                while (true)
                {
                    if (!head.Complete)
                    {
                        bytes = bytes[head.Feed(bytes)..];
                        if (!head.Complete)
                            break;
                        bodyLeft = head.ContentLength;
                    }
                    // With 50 bytes of body due and 30 at hand, 20 stay due, and the reply counts
                    // only when a later read brings them.
                    int skipped = (int)Math.Min(bodyLeft, bytes.Length);
                    bodyLeft -= skipped;
                    bytes = bytes[skipped..];
                    if (bodyLeft > 0)
                        break;
                    Answered(head.Status == 200);
                    head.Reset();
                    if (bytes.IsEmpty)
                        break;
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
        }
        Close();
    }

    private void Answered(bool succeeded)
    {
        (string Key, bool InWindow) done;
        lock (_gate)
        {
            done = _outstanding!.Value;
            _outstanding = null;
            // The next command takes the outstanding place under the same lock, so a concurrent
            // Send cannot get ahead of the queue.
            if (_waiting.TryDequeue(out var next))
            {
                _outstanding = (next.Key, next.InWindow);
                _writes.Send(next.Request);
            }
        }
        Tally.Answered(done.Key, done.InWindow, succeeded);
    }

    /// <summary>The write connection is gone: what it still owed has failed.</summary>
    private void Close()
    {
        lock (_gate)
        {
            // Set under the same lock that empties the queue, so no later Send can leave a command
            // behind in it.
            _closed = true;
            if (_outstanding is { } lost)
                Tally.Answered(lost.Key, lost.InWindow, succeeded: false);
            while (_waiting.TryDequeue(out var waiting))
                Tally.Answered(waiting.Key, waiting.InWindow, succeeded: false);
            _outstanding = null;
        }
    }
}
