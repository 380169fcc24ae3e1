using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using LastShell.Realtime.Http;

namespace LastShell.Realtime.Identity;

/// <summary>
/// This device's anonymous identity: signed up once, its refresh token kept in a store, its ID token renewed before
/// it expires and whenever the server refuses it, so a session never ends with its first token. Tokens never
/// appear in messages.
/// </summary>
public sealed class IdentitySession : ICredential, IDisposable
{
    private static readonly TimeSpan MostMargin = TimeSpan.FromMinutes(5);

    private readonly IdentityService _service;
    private readonly IRefreshTokenStore _store;
    private readonly TimeProvider _clock;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private volatile string? _idToken;
    // Ticks, read without the gate by requests on other threads, so kept in one word.
    private long _renewAtTicks;
    private DateTimeOffset _expires;

    public IdentitySession(IdentityService service, IRefreshTokenStore store, HttpMessageHandler? handler = null, TimeProvider? clock = null)
    {
        _service = service;
        _store = store;
        _clock = clock ?? TimeProvider.System;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(10);
    }

    /// <summary>The user id, once signed in: the key of the user's records.</summary>
    public string? Uid { get; private set; }

    /// <summary>How many ID tokens this session has been given (sign-up and refreshes).</summary>
    public int TokensIssued { get; private set; }

    /// <summary>Signs in with the kept refresh token, or signs up when there is none or the service no longer takes it; gives the uid.</summary>
    public async Task<string> SignInAsync(CancellationToken cancel = default)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (_idToken is null)
                await SignInLockedAsync(cancel).ConfigureAwait(false);
            return Uid!;
        }
        finally
        {
            _gate.Release();
        }
    }

    async ValueTask<string?> ICredential.CurrentAsync(CancellationToken cancel)
    {
        if (_idToken is { } token && _clock.GetUtcNow().UtcTicks < Interlocked.Read(ref _renewAtTicks))
            return token;
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            if (_idToken is null)
                await SignInLockedAsync(cancel).ConfigureAwait(false);
            else if (_clock.GetUtcNow().UtcTicks >= Interlocked.Read(ref _renewAtTicks))
                await RenewOrKeepAsync(cancel).ConfigureAwait(false);
            return _idToken;
        }
        finally
        {
            _gate.Release();
        }
    }

    async Task<bool> ICredential.RenewAsync(string? rejected, CancellationToken cancel)
    {
        await _gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            // Another request renewed it meanwhile.
            if (_idToken is not null && _idToken != rejected)
                return true;
            try
            {
                if (_idToken is null)
                    await SignInLockedAsync(cancel).ConfigureAwait(false);
                else
                    await RefreshLockedAsync(_store.Load()!, cancel).ConfigureAwait(false);
                return true;
            }
            catch (Exception error) when (error is HttpRequestException or DatabaseException or TaskCanceledException && !cancel.IsCancellationRequested)
            {
                return false;
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _gate.Dispose();
    }

    /// <summary>Early renewal: when the service cannot be reached, the token in hand serves until it expires.</summary>
    private async Task RenewOrKeepAsync(CancellationToken cancel)
    {
        try
        {
            await RefreshLockedAsync(_store.Load()!, cancel).ConfigureAwait(false);
        }
        catch (HttpRequestException) when (_clock.GetUtcNow() < _expires)
        {
        }
    }

    private async Task SignInLockedAsync(CancellationToken cancel)
    {
        if (_store.Load() is { } kept)
        {
            try
            {
                await RefreshLockedAsync(kept, cancel).ConfigureAwait(false);
                return;
            }
            catch (RefusedToken)
            {
                // The service no longer knows it (another database, a new key): a new identity.
            }
        }
        using var reply = await _http.PostAsJsonAsync(WithKey(_service.SignUpUrl), new { returnSecureToken = true }, cancel).ConfigureAwait(false);
        using var json = await ReadAsync(reply, "sign-up", cancel).ConfigureAwait(false);
        var root = json.RootElement;
        Accept(Text(root, "idToken"), Text(root, "localId"), Text(root, "refreshToken"), Text(root, "expiresIn"));
    }

    private async Task RefreshLockedAsync(string refreshToken, CancellationToken cancel)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = refreshToken,
        });
        using var reply = await _http.PostAsync(WithKey(_service.TokenUrl), form, cancel).ConfigureAwait(false);
        if ((int)reply.StatusCode is >= 400 and < 500 && (int)reply.StatusCode != 429)
            throw new RefusedToken();
        using var json = await ReadAsync(reply, "token refresh", cancel).ConfigureAwait(false);
        var root = json.RootElement;
        Accept(Text(root, "id_token"), Text(root, "user_id"), Text(root, "refresh_token"), Text(root, "expires_in"));
    }

    private void Accept(string idToken, string uid, string refreshToken, string expiresIn)
    {
        if (!double.TryParse(expiresIn, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || seconds <= 0)
            throw new DatabaseException("the identity service gave a token without a lifetime");
        var now = _clock.GetUtcNow();
        var lifetime = TimeSpan.FromSeconds(seconds);
        _idToken = idToken;
        _expires = now + lifetime;
        Interlocked.Exchange(ref _renewAtTicks, (_expires - TimeSpan.FromTicks(Math.Min(MostMargin.Ticks, lifetime.Ticks / 4))).UtcTicks);
        TokensIssued++;
        if (_store.Load() != refreshToken)
            _store.Save(refreshToken);
        Uid = uid;
    }

    private Uri WithKey(Uri endpoint) => _service.ApiKey is { Length: > 0 } key
        ? new Uri(endpoint + (endpoint.Query.Length > 0 ? "&" : "?") + "key=" + Uri.EscapeDataString(key))
        : endpoint;

    private static async Task<JsonDocument> ReadAsync(HttpResponseMessage reply, string what, CancellationToken cancel)
    {
        string body = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        if (!reply.IsSuccessStatusCode)
            throw new DatabaseException($"{what} refused: {(int)reply.StatusCode} {ErrorCode(body)}");
        try
        {
            return JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            throw new DatabaseException($"{what} gave a reply that is not JSON");
        }
    }

    /// <summary>The upper-case code of an identity error, never the rest of the body.</summary>
    private static string ErrorCode(string body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object
                && error.TryGetProperty("message", out var message) && message.ValueKind == JsonValueKind.String)
                return message.GetString()!;
        }
        catch (JsonException)
        {
        }
        return "no error code";
    }

    private static string Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new DatabaseException($"the identity service's reply has no {name}");

    private sealed class RefusedToken : Exception;
}
