/*
 * Runs an in-process web server on two loopback ports that keeps a JSON tree in memory and serves
 * it over REST and event streams. StartAsync is the way to get an instance; after that each
 * request enters HandleAsync, which settles path, token and method and passes it on to the
 * identity, read, write or stream method. The tree, the tokens and the list of open streams are
 * shared between requests and guarded by one lock. A write changes the tree and publishes to the
 * streams under a single hold of that lock, so streams get changes in the order they were made.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace LastShell.HostedFront;

/// <summary>
/// A loopback stand-in for a hosted realtime database, answering as its protocol is documented: the REST methods
/// with their replies, push ids, ordered queries that need an index, print=silent, ETags, error bodies, streams
/// that are first redirected (307), keep-alives, <c>auth_revoked</c> when a token expires and <c>cancel</c> when
/// reading is no longer allowed, and arrays for objects of integer keys. Beside the data it answers as the hosted
/// identity service does for anonymous sign-up and token refresh, at <c>/v1/accounts:signUp</c> and <c>/v1/token</c>.
/// </summary>
public sealed class HostedFront : IAsyncDisposable
{
    /// <summary>
    /// The 64 characters stand in ascending ASCII order, so ids whose leading characters encode a
    /// time sort by that time as plain ordinal strings.
    /// </summary>
    private const string PushAlphabet = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    private readonly FrontOptions _options;
    private readonly Lock _gate = new();
    private readonly List<FrontStream> _streams = [];
    /// <summary>
    /// The value turns true once the token has expired. The entry stays, so an expired token gets a
    /// different error from one that was never known.
    /// </summary>
    private readonly Dictionary<string, bool> _tokens = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a refresh token to the user id it was given for.
    /// </summary>
    private readonly Dictionary<string, string> _refreshTokens = new(StringComparer.Ordinal);
    private readonly HashSet<(string Path, string Child)> _indexes;
    private WebApplication _app = null!;
    /// <summary>
    /// The whole database; null means it is empty. Read and replace it under the lock.
    /// </summary>
    private JsonNode? _root;
    private int _frontPort;

    private HostedFront(FrontOptions options)
    {
        _options = options;
        // Slashes are trimmed because GetAsync looks a path up as its keys joined by "/", without
        // one in front: "/Rooms/" is stored as "Rooms".
        _indexes = options.Indexes.Select(i => (i.Path.Trim('/'), i.Child)).ToHashSet();
    }

    /// <summary>The database address a user would be given.</summary>
    public Uri Address { get; private set; } = null!;

    /// <summary>Where streams are redirected to.</summary>
    public Uri StreamAddress { get; private set; } = null!;

    public static async Task<HostedFront> StartAsync(FrontOptions? options = null)
    {
        var front = new HostedFront(options ?? new FrontOptions());
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Services.AddSingleton<ILoggerFactory>(Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
        // The empty builder brings no server, so Kestrel is added here. Port 0 lets the system
        // pick a free port, so the two listeners get different ones and several fronts can run
        // side by side.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.Listen(IPAddress.Loopback, 0);
        });
        front._app = builder.Build();
        // This overload of Run registers the handler for all requests and returns; the ports open
        // in StartAsync below.
        front._app.Run(front.HandleAsync);
        await front._app.StartAsync();
        // The real port numbers exist only after the start, so this can't move up. The first
        // address serves as the front, the second as the redirect target.
        var addresses = front._app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.Select(a => new Uri(a)).ToList();
        front.Address = addresses[0];
        front.StreamAddress = addresses[1];
        front._frontPort = addresses[0].Port;
        return front;
    }

    /// <summary>A token the front accepts until it is revoked.</summary>
    public string Issue()
    {
        string token = "id." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        lock (_gate)
            _tokens[token] = false;
        return token;
    }

    /// <summary>The token expires: requests with it get 401, its open streams get <c>auth_revoked</c> and close.</summary>
    public void Expire(string token)
    {
        lock (_gate)
        {
            // Setting by key also records a token that was never issued, which from then on counts
            // as expired rather than unknown.
            _tokens[token] = true;
            // The loop runs over a copy because the lock is reentrant: a stream removed on this
            // same thread while it is being ended would otherwise break the enumeration.
            foreach (var stream in _streams.Where(s => s.Token == token).ToList())
                stream.End("auth_revoked", "\"Auth token is expired\"");
        }
    }

    /// <summary>Reading below <paramref name="path"/> is no longer allowed: its streams get <c>cancel</c> and close.</summary>
    public void Cancel(string path)
    {
        var segments = Segments(path);
        lock (_gate)
        {
            foreach (var stream in _streams.Where(s => StartsWith(s.Path, segments)).ToList())
                stream.End("cancel", "null");
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Streams are closed first because a graceful stop waits for running requests, and an open
        // stream is a request that has not finished.
        lock (_gate)
        {
            foreach (var stream in _streams.ToList())
                stream.Close();
        }
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        // The raw target is still percent-encoded, so splitting on "/" comes before unescaping:
        // "/Rooms/a%2Fb.json" gives the keys "Rooms" and "a/b", not three keys.
        string raw = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget;
        string rawPath = raw.Split('?')[0];
        if (request.Method == "POST" && rawPath is "/v1/accounts:signUp" or "/v1/token")
        {
            await IdentityAsync(context, rawPath == "/v1/token");
            return;
        }
        if (!rawPath.EndsWith(".json", StringComparison.Ordinal))
        {
            await ErrorAsync(context, 404, "Not Found");
            return;
        }
        // Cuts the five characters of ".json". Empty parts are dropped, so "/.json" gives an empty
        // list, which is the root.
        var path = rawPath[..^5].Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToList();
        // Checked after unescaping, so a forbidden character is found in its encoded form too,
        // such as "%2E" for a dot.
        if (path.Any(key => key.IndexOfAny(['.', '$', '#', '[', ']']) >= 0 || key.Any(char.IsControl)))
        {
            await ErrorAsync(context, 400, "Invalid path: Invalid token in path");
            return;
        }
        string? token = request.Query["auth"].FirstOrDefault() ?? request.Query["access_token"].FirstOrDefault();
        if (AuthError(token) is { } refused)
        {
            await ErrorAsync(context, 401, refused);
            return;
        }
        string method = request.Method;
        // The override counts on a POST alone, and is applied before the stream check and the
        // switch so that both see the resulting method.
        if (method == "POST" && request.Headers.TryGetValue("X-HTTP-Method-Override", out var over))
            method = over.ToString().ToUpperInvariant();
        if (method == "GET" && request.Headers.Accept.ToString().Contains("text/event-stream", StringComparison.Ordinal))
        {
            await StreamAsync(context, path, token);
            return;
        }
        switch (method)
        {
            case "GET":
                await GetAsync(context, path);
                break;
            case "PUT" or "POST" or "PATCH" or "DELETE":
                await WriteAsync(context, method, path);
                break;
            default:
                await ErrorAsync(context, 405, "Method Not Allowed");
                break;
        }
    }

    /// <summary>Anonymous sign-up, or the refresh of a refresh token it gave: a fresh ID token of an hour.</summary>
    private async Task IdentityAsync(HttpContext context, bool refresh)
    {
        string uid;
        string? refreshToken = null;
        if (refresh)
        {
            var form = await context.Request.ReadFormAsync();
            refreshToken = form["refresh_token"];
            lock (_gate)
            {
                // An unknown or absent refresh token leaves uid empty, which the check after the
                // lock turns into a 400. The reply can't be sent in here, as a lock may not span
                // an await.
                if (refreshToken is null || !_refreshTokens.TryGetValue(refreshToken, out uid!))
                    uid = "";
            }
            if (uid.Length == 0)
            {
                context.Response.StatusCode = 400;
                await context.Response.WriteAsJsonAsync(new { error = new { code = 400, message = "INVALID_REFRESH_TOKEN" } });
                return;
            }
        }
        else
        {
            uid = Convert.ToHexString(RandomNumberGenerator.GetBytes(14));
            refreshToken = "rt." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
            lock (_gate)
                _refreshTokens[refreshToken] = uid;
        }
        string idToken = Issue();
        // The two calls name the same facts differently, in snake case for a refresh and camel
        // case for a sign-up. A refresh hands back the refresh token it was given, which stays
        // valid for further refreshes.
        object reply = refresh
            ? new Dictionary<string, string> { ["id_token"] = idToken, ["user_id"] = uid, ["refresh_token"] = refreshToken!, ["expires_in"] = "3600", ["token_type"] = "Bearer" }
            : new Dictionary<string, string> { ["idToken"] = idToken, ["localId"] = uid, ["refreshToken"] = refreshToken!, ["expiresIn"] = "3600", ["email"] = "" };
        await context.Response.WriteAsJsonAsync(reply);
    }

    /// <summary>
    /// Returns the reason for a 401, or null when the request may go on. A token that is sent must
    /// be known and unexpired even when the options don't require one.
    /// </summary>
    private string? AuthError(string? token)
    {
        lock (_gate)
        {
            if (token is null)
                return _options.RequireToken ? "Permission denied" : null;
            if (!_tokens.TryGetValue(token, out bool expired))
                return "Could not parse auth token.";
            return expired ? "Auth token is expired" : null;
        }
    }

    private async Task GetAsync(HttpContext context, List<string> path)
    {
        var query = context.Request.Query;
        JsonNode? value;
        // The copy is taken under the lock so that selecting and rendering can go on outside it
        // while other requests write.
        lock (_gate)
            value = FrontTree.Get(_root, path)?.DeepClone();
        if (query.ContainsKey("orderBy"))
        {
            // The parameter is itself JSON, so orderBy="status" arrives with its quotes and is
            // decoded to the bare name. Ordering by $key needs no index; other orders need one
            // declared for exactly this path.
            string orderBy = JsonSerializer.Deserialize<string>(query["orderBy"]!) ?? "";
            if (orderBy != "$key" && !_indexes.Contains((string.Join('/', path), orderBy)))
            {
                await ErrorAsync(context, 400, $"Index not defined, add \".indexOn\": \"{(orderBy == "$value" ? ".value" : orderBy)}\", for path \"/{string.Join('/', path)}\", to the rules");
                return;
            }
            value = Select(value as JsonObject, orderBy, query["equalTo"].FirstOrDefault(), query["limitToFirst"].FirstOrDefault());
        }
        string json = FrontTree.Render(value);
        if (context.Request.Headers["X-Firebase-ETag"] == "true")
            context.Response.Headers.ETag = ETag(json);
        await ReplyAsync(context, 200, json);
    }

    /// <summary>
    /// Filters, then sorts by key, then limits, so the limit keeps the lowest keys among the
    /// matches. With equalTo "open" and a limit of 1, two open rooms and a closed one give the open
    /// room that comes first. No match gives null rather than an empty object.
    /// </summary>
    private static JsonObject? Select(JsonObject? children, string orderBy, string? equalTo, string? limit)
    {
        if (children is null)
            return null;
        var wanted = equalTo is null ? null : JsonNode.Parse(equalTo);
        var found = children
            .Where(pair => wanted is null || JsonNode.DeepEquals(orderBy == "$key" ? JsonValue.Create(pair.Key) : pair.Value?[orderBy], wanted))
            .OrderBy(pair => pair.Key, Comparer<string>.Create(FrontTree.Compare))
            .Take(limit is null ? int.MaxValue : int.Parse(limit, System.Globalization.CultureInfo.InvariantCulture));
        // Children are cloned because a JsonNode can have one parent only, and these still belong
        // to the source object.
        var result = new JsonObject(found.Select(pair => KeyValuePair.Create(pair.Key, pair.Value?.DeepClone())));
        return result.Count == 0 ? null : result;
    }

    private async Task WriteAsync(HttpContext context, string method, List<string> path)
    {
        JsonNode? body = null;
        if (method != "DELETE")
        {
            string text = await new StreamReader(context.Request.Body, Encoding.UTF8).ReadToEndAsync();
            try
            {
                // The text "null" parses to a null body, which is valid for PUT and POST but is
                // refused below for PATCH. An empty text doesn't parse and gets the 400.
                body = JsonNode.Parse(text);
            }
            catch (JsonException)
            {
                await ErrorAsync(context, 400, "Invalid data; couldn't parse JSON object, array, or value.");
                return;
            }
            if (method == "PATCH" && body is not JsonObject)
            {
                await ErrorAsync(context, 400, "Invalid data; couldn't parse JSON object.");
                return;
            }
        }
        string reply;
        lock (_gate)
        {
            // The comparison with If-Match happens under the same lock as the write, so no other
            // write can come between them. On a mismatch nothing is changed, and the reply carries
            // the current value and its ETag for another try.
            string current = FrontTree.Render(FrontTree.Get(_root, path));
            string? ifMatch = context.Request.Headers.IfMatch.FirstOrDefault();
            if (ifMatch is not null && ifMatch != ETag(current))
            {
                context.Response.Headers.ETag = ETag(current);
                reply = current;
                context.Response.StatusCode = 412;
            }
            else if (method == "PATCH")
            {
                // A key may be a path of its own: patching "Rooms" with {"r/status":"open"} sets
                // Rooms/r/status and leaves its siblings alone.
                foreach (var (key, child) in (JsonObject)body!)
                    _root = FrontTree.Set(_root, [.. path, .. key.Split('/', StringSplitOptions.RemoveEmptyEntries)], child);
                reply = body.ToJsonString();
                Publish(path, (JsonObject)body);
            }
            else
            {
                var target = path;
                // A POST writes to a new child, so the target, not the request path, is what gets
                // stored and published; its last key is the name in the reply.
                if (method == "POST")
                    target = [.. path, NextPushId()];
                _root = FrontTree.Set(_root, target, body);
                string written = FrontTree.Render(FrontTree.Get(_root, target));
                reply = method switch
                {
                    "POST" => new JsonObject { ["name"] = target[^1] }.ToJsonString(),
                    "DELETE" => "null",
                    _ => written,
                };
                if (method == "PUT" && (ifMatch is not null || context.Request.Headers["X-Firebase-ETag"] == "true"))
                    context.Response.Headers.ETag = ETag(written);
                Publish(target, null);
            }
        }
        // The 412 set under the lock doubles as the sign of a failed condition; in the other cases
        // the status is still the default.
        await ReplyAsync(context, context.Response.StatusCode == 412 ? 412 : 200, reply);
    }

    /// <summary>Sends each stream what a write at <paramref name="path"/> changed for it. Called under the lock.</summary>
    private void Publish(List<string> path, JsonObject? patch)
    {
        foreach (var stream in _streams)
        {
            // The write is at or below the stream's path, so the event names the place relative to
            // it: for a stream on Rooms/r, a write at Rooms/r/status gives "/status", and one at
            // Rooms/r gives "/".
            if (StartsWith(path, stream.Path))
            {
                string relative = "/" + string.Join('/', path.Skip(stream.Path.Count));
                string data = patch is not null ? patch.ToJsonString() : FrontTree.Render(FrontTree.Get(_root, path));
                stream.Send(patch is null ? "put" : "patch", $"{{\"path\":{JsonSerializer.Serialize(relative)},\"data\":{data}}}");
            }
            else if (StartsWith(stream.Path, path))
            {
                stream.Send("put", $"{{\"path\":\"/\",\"data\":{FrontTree.Render(FrontTree.Get(_root, stream.Path))}}}");
            }
        }
    }

    private async Task StreamAsync(HttpContext context, List<string> path, string? token)
    {
        // Just the front port redirects, so the repeated request on the second port is served and
        // doesn't loop. The raw target keeps the query, and with it the token.
        if (_options.RedirectStreams && context.Connection.LocalPort == _frontPort)
        {
            context.Response.StatusCode = 307;
            context.Response.Headers.Location = new Uri(StreamAddress, context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget).ToString();
            return;
        }
        context.Response.StatusCode = 200;
        context.Response.ContentType = "text/event-stream";
        // Without this, events could sit in a buffer instead of reaching the client as they
        // happen.
        context.Features.GetRequiredFeature<IHttpResponseBodyFeature>().DisableBuffering();
        var stream = new FrontStream(path, token);
        // Joining the list and sending the first value under one lock leaves no gap: a write is
        // either in that first value or published to the stream afterwards.
        lock (_gate)
        {
            _streams.Add(stream);
            stream.Send("put", $"{{\"path\":\"/\",\"data\":{FrontTree.Render(FrontTree.Get(_root, path))}}}");
        }
        try
        {
            await stream.PumpAsync(context.Response.Body, _options.KeepAliveInterval, context.RequestAborted);
        }
        catch (OperationCanceledException)
        {
            // The client left.
        }
        finally
        {
            lock (_gate)
                _streams.Remove(stream);
        }
    }

    /// <summary>
    /// Eight characters of time in base 64, then twelve random ones. The loop fills from the right,
    /// lowest digit first: a time of 130 is 2 * 64 + 2, and index 2 is '1', so the time part would
    /// be "------11".
    /// </summary>
    private string NextPushId()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var id = new char[20];
        for (int i = 7; i >= 0; i--, now /= 64)
            id[i] = PushAlphabet[(int)(now % 64)];
        for (int i = 8; i < 20; i++)
            id[i] = PushAlphabet[RandomNumberGenerator.GetInt32(64)];
        return new string(id);
    }

    private static async Task ReplyAsync(HttpContext context, int status, string json)
    {
        // Silence applies to success alone; errors keep their body. Headers set earlier, such as
        // the ETag, still go out with the 204.
        if (status == 200 && context.Request.Query["print"] == "silent")
        {
            context.Response.StatusCode = 204;
            return;
        }
        if (context.Request.Query["print"] == "pretty")
            json = JsonNode.Parse(json)?.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) ?? "null";
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(json);
    }

    private static Task ErrorAsync(HttpContext context, int status, string message) =>
        ReplyAsync(context, status, new JsonObject { ["error"] = message }.ToJsonString());

    /// <summary>
    /// The tag depends on the rendered content alone, so a value that is changed and then changed
    /// back has its earlier tag again. 27 characters are kept of the 44 that base 64 makes of the
    /// hash.
    /// </summary>
    private static string ETag(string json) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(json)))[..27];

    private static List<string> Segments(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries).ToList();

    /// <summary>
    /// Compares whole keys, so Rooms/r1 is not below Rooms/r. A path is its own prefix, and an
    /// empty prefix fits all paths. The count check comes first because it keeps path[i] in range.
    /// </summary>
    private static bool StartsWith(IReadOnlyList<string> path, IReadOnlyList<string> prefix) =>
        path.Count >= prefix.Count && prefix.Select((key, i) => key == path[i]).All(same => same);
}
