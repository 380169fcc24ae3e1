using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace LastShell.Realtime.Tests;

/// <summary>An HTTP handler that gives canned replies, and remembers what it was asked.</summary>
internal sealed class CannedHttpHandler(Func<HttpRequestMessage, int, Task<HttpResponseMessage>> respond) : HttpMessageHandler
{
    private int _count;

    public ConcurrentQueue<(HttpMethod Method, Uri Url, string? Body)> Requests { get; } = new();

    public static HttpResponseMessage Json(HttpStatusCode status, string json) =>
        new(status) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>An event stream reply with these events; it stays open afterwards unless <paramref name="end"/>.</summary>
    public static HttpResponseMessage Events(bool end, params string[] events)
    {
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(events));
        Stream body = end ? new MemoryStream(text) : new OpenEndedStream(text);
        var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body) };
        response.Content.Headers.ContentType = new("text/event-stream");
        return response;
    }

    public static string Put(string path, string dataJson) => $"event: put\ndata: {{\"path\":\"{path}\",\"data\":{dataJson}}}\n\n";

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string? body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        Requests.Enqueue((request.Method, request.RequestUri!, body));
        return await respond(request, Interlocked.Increment(ref _count));
    }

    /// <summary>Gives its bytes, then blocks reads until cancelled, like a stream with nothing more to say.</summary>
    private sealed class OpenEndedStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            int read = await base.ReadAsync(buffer, cancellationToken);
            if (read > 0)
                return read;
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }
    }
}
