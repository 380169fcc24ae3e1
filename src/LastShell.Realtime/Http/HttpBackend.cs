/*
 * Carries out the backend's operations over HTTP. Reads and writes go through SendAsync into one
 * queue, which hands them to the retrying sender, while Listen bypasses the queue and opens a
 * connection of its own. Both share the HTTP client, the URL builder and the credential, and both
 * get the _closed token, so Dispose ends them together.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Http;

/// <summary>The tree behind the hosted REST protocol: GET, PUT, PATCH, DELETE on <c>{base}/{path}.json</c>, streams by event stream.</summary>
internal sealed class HttpBackend : IRealtimeBackend
{
    private readonly HttpClient _http;
    private readonly RequestUrls _urls;
    private readonly HttpBackendOptions _options;
    private readonly RetryingSender _sender;
    private readonly ICredential _credential;
    private readonly RequestQueue _queue = new();
    private readonly CancellationTokenSource _closed = new();

    public HttpBackend(Uri baseUrl, string? fixedToken, ICredential credential, HttpBackendOptions options)
    {
        _urls = new RequestUrls(baseUrl, fixedToken, options.TokenKind);
        _options = options;
        // A handler given in the options stays its owner's to dispose, so that other clients can
        // go on using it.
        _http = options.Handler is null
            ? new HttpClient(new SocketsHttpHandler { ConnectTimeout = options.RequestTimeout })
            : new HttpClient(options.Handler, disposeHandler: false);
        // HttpClient's own limit of 100 seconds is switched off; time limits come from
        // cancellation instead, as in the stream connection's timer.
        _http.Timeout = Timeout.InfiniteTimeSpan;
        _credential = credential;
        _sender = new RetryingSender(_http, _urls, credential, options);
    }

    public async Task<JsonNode?> GetAsync(DbPath path, QueryFilter? query)
    {
        string reply = await SendAsync(HttpMethod.Get, path, query, null).ConfigureAwait(false);
        try
        {
            return JsonText.Parse(reply);
        }
        catch (JsonException)
        {
            // Callers expect a DatabaseException from a faulted task, so a parse error, say from
            // an HTML page, is translated.
            throw new DatabaseException($"GET {_urls.Display(path)} gave a reply that is not JSON");
        }
    }

    /// <summary>
    /// The body is turned into bytes at the call, before queueing, so the request holds the value
    /// as it was then.
    /// </summary>
    public Task SetAsync(DbPath path, JsonNode? value) => value is null
        ? SendAsync(HttpMethod.Delete, path, null, null)
        : SendAsync(HttpMethod.Put, path, null, JsonText.SerializeToUtf8(value));

    public Task UpdateAsync(DbPath path, JsonObject children) =>
        SendAsync(HttpMethod.Patch, path, null, JsonText.SerializeToUtf8(children));

    public IDisposable Listen(DbPath path, IStreamListener listener) =>
        EventStreamConnection.Open(new EventStreamTarget(_http, _urls, _credential, path, _options), listener, _closed.Token);

    public void Dispose()
    {
        // Cancelled before the client is disposed, so that stream loops see a stop and return
        // instead of retrying on a disposed client.
        _closed.Cancel();
        _http.Dispose();
    }

    private Task<string> SendAsync(HttpMethod method, DbPath path, QueryFilter? query, byte[]? body) =>
        _queue.Enqueue(() => _sender.SendAsync(method, path, query, body, _closed.Token));
}
