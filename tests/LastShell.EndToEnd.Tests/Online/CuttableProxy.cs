/*
 * Relays TCP between loopback clients and one server port, and can break that path on demand. One
 * accept loop pairs each inbound connection with an outbound one and starts a pump for each
 * direction. A cut stops the loop, closes the pairs, waits, then listens again on the same port,
 * so clients can reconnect to an unchanged address. Cutting and disposing share StopAsync, and the
 * list of open clients is guarded by its own lock.
 */
using System.Net;
using System.Net.Sockets;

namespace LastShell.EndToEnd.Tests.Online;

/// <summary>
/// A TCP relay on loopback in front of a server. <see cref="CutAsync"/> drops every connection through it and
/// refuses new ones for a while, as a network that goes away and comes back; the server behind stays up.
/// </summary>
internal sealed class CuttableProxy : IAsyncDisposable
{
    private readonly int _target;
    private readonly List<TcpClient> _open = new();
    private TcpListener _listener;
    private CancellationTokenSource _accepting = new();
    private Task _loop;

    public CuttableProxy(Uri target)
    {
        _target = target.Port;
        // Port 0 lets the system pick a free port; it is read back below once the listener has
        // started.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _loop = AcceptAsync(_listener, _accepting.Token);
    }

    public int Port { get; }

    public Uri Address => FreePort.Address(Port);

    public async Task CutAsync(TimeSpan outage)
    {
        await StopAsync();
        await Task.Delay(outage);
        // Port keeps the number from the first listener, because the devices were given that
        // address at their start.
        _listener = new TcpListener(IPAddress.Loopback, Port);
        // Connections closed a moment ago can still hold the port on some systems; the option must
        // be set before the listener binds in Start.
        _listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        _listener.Start();
        _accepting = new CancellationTokenSource();
        _loop = AcceptAsync(_listener, _accepting.Token);
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private async Task StopAsync()
    {
        // The order matters: the loop is told to stop and awaited first, so it cannot add a pair
        // after the list has been cleared.
        await _accepting.CancelAsync();
        _listener.Stop();
        await _loop;
        lock (_open)
        {
            foreach (var client in _open) client.Dispose();
            _open.Clear();
        }
    }

    private async Task AcceptAsync(TcpListener listener, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener ends a pending accept with one of
                // these, which is the normal way out.
                return;
            }
            var outbound = new TcpClient();
            try
            {
                await outbound.ConnectAsync(IPAddress.Loopback, _target, stop);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // Without a server connection there is nothing to relay, so the client is dropped;
                // the loop condition then decides whether to go on.
                inbound.Dispose();
                outbound.Dispose();
                continue;
            }
            lock (_open)
            {
                _open.Add(inbound);
                _open.Add(outbound);
            }
            // The pumps are not awaited, so the loop can accept the next client; they end when
            // either socket closes.
            _ = PumpAsync(inbound, outbound);
            _ = PumpAsync(outbound, inbound);
        }
    }

    private static async Task PumpAsync(TcpClient from, TcpClient to)
    {
        try
        {
            await from.GetStream().CopyToAsync(to.GetStream());
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
        {
        }
        finally
        {
            // When one direction ends, both sockets are closed, which also ends the pump of the
            // other direction.
            from.Dispose();
            to.Dispose();
        }
    }
}
