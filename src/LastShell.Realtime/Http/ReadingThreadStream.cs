using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks.Sources;

namespace LastShell.Realtime.Http;

/// <summary>
/// A plain TCP connection whose reads are made by a thread of its own, blocked in the socket's receive, for an event
/// stream that reads all its life. Bytes that arrive wake that one thread, and the read's continuation (the HTTP
/// client's decoding, the stream's parser, the listener) runs on it at once; a socket read through the runtime's
/// event loop wakes the loop's thread first, which hands the bytes to a thread-pool worker, and that worker may be
/// busy with other requests first. The socket is only ever used blocking, so the kernel wakes the reader directly.
/// </summary>
internal sealed class ReadingThreadStream : Stream, IValueTaskSource<int>
{
    private const int ReceiveBytes = 16 * 1024;

    private readonly object _gate = new();
    private readonly TaskCompletionSource _connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly byte[] _received = new byte[ReceiveBytes];
    private readonly DnsEndPoint _endPoint;
    private readonly Thread _thread;
    private ManualResetValueTaskSourceCore<int> _read;
    private Socket? _socket;
    private int _receivedStart;
    private int _receivedCount;
    private bool _ended;
    private Exception? _failure;
    private bool _closed;
    // The read waiting for bytes, if any, and its cancellation, undone before the read completes (so a late one
    // never reaches the read after it).
    private Memory<byte> _pending;
    private bool _reading;
    private CancellationTokenRegistration _cancellation;

    private ReadingThreadStream(DnsEndPoint endPoint)
    {
        _endPoint = endPoint;
        _thread = new Thread(Run) { IsBackground = true, Name = "realtime stream reader" };
    }

    /// <summary>A connect callback for <see cref="SocketsHttpHandler"/>: connects on the new reading thread.</summary>
    public static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var stream = new ReadingThreadStream(context.DnsEndPoint);
        stream._thread.Start();
        try
        {
            await stream._connected.Task.WaitAsync(cancel).ConfigureAwait(false);
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public override bool CanRead => true;

    public override bool CanWrite => true;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>
    /// Completes with bytes already received at once; otherwise once the reading thread receives some, on that
    /// thread. A read of no bytes completes once bytes are there to read, as a socket's does.
    /// </summary>
    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested)
            return ValueTask.FromCanceled<int>(cancel);
        lock (_gate)
        {
            if (_reading)
                throw new InvalidOperationException("a read is already under way");
            if (_receivedCount > 0)
                return new ValueTask<int>(TakeReceived(buffer.Span));
            if (_failure is not null || _ended || _closed)
                return Ended();
            _read.Reset();
            _pending = buffer;
            _reading = true;
            // The reading thread waits for this unless it asked for the read itself, from the last read's continuation.
            Monitor.Pulse(_gate);
            if (cancel.CanBeCanceled)
                _cancellation = cancel.UnsafeRegister(static (state, token) => ((ReadingThreadStream)state!).CompleteRead(new OperationCanceledException(token)), this);
            return new ValueTask<int>(this, _read.Version);
        }
    }

    public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
        await ReadAsync(buffer.AsMemory(offset, count), cancel).ConfigureAwait(false);

    public override int Read(byte[] buffer, int offset, int count) =>
        ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    /// <summary>Sends on the caller's thread: requests are small, and the kernel takes them whole at once.</summary>
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default)
    {
        try
        {
            Write(buffer.Span);
            return ValueTask.CompletedTask;
        }
        catch (Exception error)
        {
            return ValueTask.FromException(error);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
        WriteAsync(buffer.AsMemory(offset, count), cancel).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        Socket socket = _socket ?? throw new ObjectDisposedException(nameof(ReadingThreadStream));
        while (!buffer.IsEmpty)
            buffer = buffer[socket.Send(buffer)..];
    }

    public override void Flush()
    {
    }

    public override Task FlushAsync(CancellationToken cancel) => Task.CompletedTask;

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        Socket? socket;
        lock (_gate)
        {
            if (_closed)
                return;
            _closed = true;
            socket = _socket;
            Monitor.Pulse(_gate);
        }
        if (socket is not null)
        {
            // Shutting down ends a receive the reading thread is blocked in; it then finishes the read under way.
            try
            {
                socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }
            socket.Dispose();
        }
        base.Dispose(disposing);
    }

    int IValueTaskSource<int>.GetResult(short token) => _read.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource<int>.GetStatus(short token) => _read.GetStatus(token);

    void IValueTaskSource<int>.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _read.OnCompleted(continuation, state, token, flags);

    private void Run()
    {
        Socket socket;
        try
        {
            socket = Connect();
        }
        catch (Exception error)
        {
            _connected.TrySetException(error);
            return;
        }
        lock (_gate)
        {
            if (_closed)
            {
                socket.Dispose();
                _connected.TrySetException(new ObjectDisposedException(nameof(ReadingThreadStream)));
                return;
            }
            _socket = socket;
        }
        _connected.TrySetResult();
        while (true)
        {
            lock (_gate)
            {
                while (!_reading && !_closed)
                    Monitor.Wait(_gate);
                if (_closed && !_reading)
                    return;
            }
            int received;
            Exception? failure = null;
            try
            {
                received = socket.Receive(_received);
            }
            catch (Exception error) when (error is SocketException or ObjectDisposedException)
            {
                received = 0;
                failure = new IOException($"the connection failed: {error.Message}", error);
            }
            lock (_gate)
            {
                _receivedStart = 0;
                _receivedCount = received;
                _ended = received == 0 && failure is null;
                _failure = failure;
            }
            CompleteRead(cancelled: null);
            if (received == 0)
                return;
        }
    }

    private Socket Connect()
    {
        IPAddress[] addresses = IPAddress.TryParse(_endPoint.Host, out IPAddress? literal) ? [literal] : Dns.GetHostAddresses(_endPoint.Host);
        Exception? last = null;
        foreach (IPAddress address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Connect(address, _endPoint.Port);
                return socket;
            }
            catch (SocketException error)
            {
                socket.Dispose();
                last = error;
            }
        }
        throw last ?? new SocketException((int)SocketError.HostNotFound);
    }

    /// <summary>
    /// Finishes the waiting read, if any, with what was received, or with <paramref name="cancelled"/>; its
    /// continuation runs here and may ask for the next read. Bytes received for a cancelled read stay for the next.
    /// </summary>
    private void CompleteRead(Exception? cancelled)
    {
        int result = 0;
        Exception? failure = cancelled;
        CancellationTokenRegistration registration;
        lock (_gate)
        {
            if (!_reading)
                return;
            if (cancelled is null)
            {
                if (_receivedCount > 0)
                    result = TakeReceived(_pending.Span);
                else if (_failure is not null && !_ended)
                    failure = _failure;
            }
            _reading = false;
            _pending = default;
            registration = _cancellation;
            _cancellation = default;
        }
        // Waits out a cancellation running meanwhile, which finds no read left to complete.
        if (cancelled is null)
            registration.Dispose();
        if (failure is not null)
            _read.SetException(failure);
        else
            _read.SetResult(result);
    }

    private int TakeReceived(Span<byte> into)
    {
        int count = Math.Min(into.Length, _receivedCount);
        _received.AsSpan(_receivedStart, count).CopyTo(into);
        _receivedStart += count;
        _receivedCount -= count;
        return count;
    }

    private ValueTask<int> Ended() => _failure is { } failure && !_ended
        ? ValueTask.FromException<int>(failure)
        : new ValueTask<int>(0);
}
