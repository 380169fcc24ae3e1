using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// Caps connections per remote address, counting a connection only once it has sent a whole request: a client
/// that trickles its headers holds no place (the header timeout closes it), so it cannot lock out the games that
/// share its address. Beyond the cap a request gets 429 and its connection closes. With HTTP/1.1 each stream holds
/// a connection, so this caps streams as well.
/// </summary>
internal sealed class ConnectionLimiter(int maxPerAddress)
{
    private static readonly object CountedAs = new();

    private readonly ConcurrentDictionary<IPAddress, int> _open = new();

    /// <summary>Connection middleware: gives back the place of a connection that took one, when it ends.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            if (connection.Items.TryGetValue(CountedAs, out object? address) && address is IPAddress counted)
                Release(counted);
        }
    };

    /// <summary>Request middleware: the first whole request of a connection takes its place, or is refused.</summary>
    public Task AdmitAsync(HttpContext context, RequestDelegate next) =>
        context.Features.Get<IConnectionItemsFeature>()?.Items is { } items && !items.ContainsKey(CountedAs)
            ? AdmitFirst(context, items, next)
            : next(context);

    private Task AdmitFirst(HttpContext context, IDictionary<object, object?> items, RequestDelegate next)
    {
        var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        if (_open.AddOrUpdate(address, 1, (_, count) => count + 1) > maxPerAddress)
        {
            Release(address);
            context.Response.Headers.Connection = "close";
            return Replies.Error(context, StatusCodes.Status429TooManyRequests, $"more than {maxPerAddress} connections from {address}");
        }
        items[CountedAs] = address;
        return next(context);
    }

    private void Release(IPAddress address)
    {
        if (_open.AddOrUpdate(address, 0, (_, count) => count - 1) == 0)
            _open.TryRemove(new KeyValuePair<IPAddress, int>(address, 0));
    }
}
