/*
 * Opens an event stream over HTTP and hands its events out one at a time as short strings that
 * tests can compare. NextAsync reads bytes into a shared buffer, feeds them to the parser and
 * queues the finished events, so calls must not overlap. The caller disposes the stream, which
 * also ends the response.
 */
using System.Text;
using System.Text.Json.Nodes;
using LastShell.Realtime.EventStream;

namespace LastShell.RealtimeServer.Tests;

/// <summary>An event stream read as it comes off the wire.</summary>
internal sealed class RawStream : IAsyncDisposable
{
    private readonly HttpResponseMessage _response;
    private readonly Stream _body;
    private readonly EventStreamParser _parser = new();
    private readonly Queue<ServerSentEvent> _ready = new();
    private readonly byte[] _buffer = new byte[8192];

    private RawStream(HttpResponseMessage response, Stream body)
    {
        _response = response;
        _body = body;
    }

    public static async Task<RawStream> OpenAsync(HttpClient http, Uri url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.Accept.Add(new("text/event-stream"));
        // An event stream stays open, so waiting for the complete body, as SendAsync does by
        // default, might not return.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return new RawStream(response, await response.Content.ReadAsStreamAsync());
    }

    /// <summary>The next event, as its type and its data with the JSON compacted.</summary>
    public async Task<string> NextAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        // One read may bring several events or only part of one. Extra events wait in the queue
        // for later calls; with none finished, the loop reads on.
        while (_ready.Count == 0)
        {
            int read = await _body.ReadAsync(_buffer, timeout.Token);
            if (read == 0)
                throw new EndOfStreamException();
            var events = new List<ServerSentEvent>();
            _parser.Feed(_buffer.AsSpan(0, read), events);
            events.ForEach(_ready.Enqueue);
        }
        var next = _ready.Dequeue();
        // JsonNode.Parse returns a null reference for the JSON value null, so the word is put back
        // here.
        return next.Type + " " + (JsonNode.Parse(next.Data)?.ToJsonString() ?? "null");
    }

    public async ValueTask DisposeAsync()
    {
        await _body.DisposeAsync();
        _response.Dispose();
    }

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");
}
