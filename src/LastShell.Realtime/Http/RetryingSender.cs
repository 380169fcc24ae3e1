using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Http;

/// <summary>
/// Sends one request and retries it with doubling pauses while the server is unreachable, times out or fails with
/// 5xx, for at most the retry window. Every request we make is idempotent (reads, PUT, PATCH, DELETE), so a retry
/// of a write that did land cannot double it.
/// </summary>
internal sealed class RetryingSender(HttpClient http, RequestUrls urls, ICredential credential, HttpBackendOptions options)
{
    private static readonly MediaTypeHeaderValue Json = new("application/json") { CharSet = "utf-8" };

    /// <summary>The reply body of a 2xx answer; faults with <see cref="DatabaseException"/> otherwise.</summary>
    public async Task<string> SendAsync(HttpMethod method, DbPath path, QueryFilter? query, byte[]? body, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan delay = options.FirstRetryDelay;
        bool renewed = false;
        while (true)
        {
            string reason;
            int? status = null;
            string? serverError = null;
            string? token = null;
            using (var attempt = CancellationTokenSource.CreateLinkedTokenSource(cancel))
            {
                attempt.CancelAfter(options.RequestTimeout);
                try
                {
                    token = await credential.CurrentAsync(attempt.Token).ConfigureAwait(false);
                    using var request = new HttpRequestMessage(method, urls.For(path, query, token));
                    if (body is not null)
                        request.Content = new ByteArrayContent(body) { Headers = { ContentType = Json } };
                    using var response = await http.SendAsync(request, attempt.Token).ConfigureAwait(false);
                    string text = await response.Content.ReadAsStringAsync(attempt.Token).ConfigureAwait(false);
                    if (response.IsSuccessStatusCode)
                        return text;
                    status = (int)response.StatusCode;
                    serverError = ErrorText(text);
                    reason = $"{status} {serverError}";
                    // A refused token (expired, say) is renewed and the request sent again, once.
                    if (response.StatusCode == HttpStatusCode.Unauthorized && !renewed)
                    {
                        renewed = true;
                        if (await credential.RenewAsync(token, cancel).ConfigureAwait(false))
                            continue;
                    }
                    if (!IsTransient(response.StatusCode))
                        throw Failure(method, path, reason, status, serverError);
                }
                catch (HttpRequestException error)
                {
                    reason = error.Message;
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    reason = "timed out";
                }
            }
            if (clock.Elapsed + delay > options.RetryWindow)
                throw Failure(method, path, $"{reason} (gave up after {clock.Elapsed.TotalSeconds:0.#} s)", status, serverError);
            await Task.Delay(delay, cancel).ConfigureAwait(false);
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, options.MaxRetryDelay.Ticks));
        }
    }

    private DatabaseException Failure(HttpMethod method, DbPath path, string reason, int? status, string? serverError) =>
        new(urls.Redact($"{method} {urls.Display(path)} failed: {reason}"), status, serverError is null ? null : urls.Redact(serverError));

    internal static bool IsTransient(HttpStatusCode status) =>
        (int)status >= 500 || status is HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests;

    /// <summary>The text of an <c>{"error": "..."}</c> reply, or the reply itself.</summary>
    internal static string ErrorText(string reply)
    {
        try
        {
            using var document = JsonDocument.Parse(reply);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("error", out var error))
                return error.ToString();
        }
        catch (JsonException)
        {
        }
        return reply.Length > 200 ? reply[..200] : reply;
    }
}
