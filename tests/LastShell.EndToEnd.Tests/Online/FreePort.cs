using System.Net;
using System.Net.Sockets;

namespace LastShell.EndToEnd.Tests.Online;

internal static class FreePort
{
    /// <summary>A loopback port nothing listens on at the moment of asking.</summary>
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public static Uri Address(int port) => new($"http://127.0.0.1:{port}/");
}
