/*
 * Serves the two identity routes, answering in JSON through Reply or Failure. Handles selects
 * requests by path, and ServeAsync refuses methods other than POST before passing them to
 * SignUpAsync or RefreshAsync. Sign-up takes a place from the limiter and issues both tokens for a
 * new uid; refresh reads the grant, has IdentityTokens check the refresh token and issues only a
 * new ID token. Users are not stored here: the uid and sign-in time of a refresh come out of the
 * token itself.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using LastShell.RealtimeServer.Http;
using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Auth;

/// <summary>
/// Anonymous sign-up (<c>POST /v1/accounts:signUp</c>) and token refresh (<c>POST /v1/token</c>) in the public REST
/// shape of hosted identity services, so the same client works against either. No credential is ever logged.
/// </summary>
internal sealed class IdentityEndpoints(IdentityTokens tokens, SignUpLimiter limiter, TimeProvider clock)
{
    public const string SignUpPath = "/v1/accounts:signUp";
    public const string TokenPath = "/v1/token";

    /// <summary>
    /// Requests can run at the same time, so this is changed and read only through Interlocked.
    /// </summary>
    private long _refreshes;

    /// <summary>ID tokens given for refresh tokens since the start.</summary>
    public long Refreshes => Interlocked.Read(ref _refreshes);

    public static bool Handles(HttpRequest request) =>
        request.Path.Equals(SignUpPath, StringComparison.Ordinal) || request.Path.Equals(TokenPath, StringComparison.Ordinal);

    public async Task ServeAsync(HttpContext context)
    {
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            await Failure(context, StatusCodes.Status405MethodNotAllowed, "METHOD_NOT_ALLOWED").ConfigureAwait(false);
            return;
        }
        // Relies on Handles having accepted the request, as any path other than sign-up is treated
        // as a refresh.
        if (context.Request.Path.Equals(SignUpPath, StringComparison.Ordinal))
            await SignUpAsync(context).ConfigureAwait(false);
        else
            await RefreshAsync(context).ConfigureAwait(false);
    }

    private async Task SignUpAsync(HttpContext context)
    {
        // Asked before any token is signed, so a refused attempt costs no signing. Requests
        // without a remote address share the single allowance of IPAddress.None.
        if (!limiter.TryTake(context.Connection.RemoteIpAddress ?? IPAddress.None))
        {
            await Failure(context, StatusCodes.Status429TooManyRequests, "TOO_MANY_ATTEMPTS_TRY_LATER").ConfigureAwait(false);
            return;
        }
        string uid = IdentityTokens.NewUid();
        // One reading serves both tokens, so they carry the same auth_time.
        var now = clock.GetUtcNow();
        await Reply(context, new Dictionary<string, string>
        {
            ["idToken"] = tokens.IdToken(uid, now),
            ["email"] = "",
            ["refreshToken"] = tokens.RefreshToken(uid, now),
            ["expiresIn"] = Seconds(),
            ["localId"] = uid,
        }).ConfigureAwait(false);
    }

    private async Task RefreshAsync(HttpContext context)
    {
        var (grant, refresh) = await ReadGrantAsync(context.Request).ConfigureAwait(false);
        // No grant and a wrong one get different codes: a body that cannot be parsed gives
        // MISSING_GRANT_TYPE, while a grant of "password" gives INVALID_GRANT_TYPE.
        if (grant != "refresh_token")
        {
            await Failure(context, StatusCodes.Status400BadRequest, grant is null ? "MISSING_GRANT_TYPE" : "INVALID_GRANT_TYPE").ConfigureAwait(false);
            return;
        }
        if (string.IsNullOrEmpty(refresh))
        {
            await Failure(context, StatusCodes.Status400BadRequest, "MISSING_REFRESH_TOKEN").ConfigureAwait(false);
            return;
        }
        // The pattern fails on null and otherwise unpacks the pair. An ID token sent here is
        // refused too, because its audience differs from that of a refresh token.
        if (await tokens.CheckRefreshTokenAsync(refresh).ConfigureAwait(false) is not var (uid, authTime))
        {
            await Failure(context, StatusCodes.Status400BadRequest, "INVALID_REFRESH_TOKEN").ConfigureAwait(false);
            return;
        }
        // Passes on the sign-in time from the refresh token, so auth_time stays the same over any
        // number of refreshes, while the expiry is counted from the current time.
        string id = tokens.IdToken(uid, authTime);
        Interlocked.Increment(ref _refreshes);
        // The caller gets its own refresh token back, and the one new ID token under both id_token
        // and access_token.
        await Reply(context, new Dictionary<string, string>
        {
            ["expires_in"] = Seconds(),
            ["token_type"] = "Bearer",
            ["refresh_token"] = refresh,
            ["id_token"] = id,
            ["access_token"] = id,
            ["user_id"] = uid,
            ["project_id"] = IdentityTokens.Issuer,
        }).ConfigureAwait(false);
    }

    /// <summary>The grant of a form body, or of a JSON body, which is accepted too.</summary>
    private static async Task<(string? Grant, string? Refresh)> ReadGrantAsync(HttpRequest request)
    {
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
            // An absent field becomes null. A repeated one is joined with commas, so grant_type
            // sent twice no longer equals "refresh_token" and is refused.
            return (form["grant_type"], form["refresh_token"]);
        }
        byte[]? body = await BodyReader.ReadAsync(request, request.HttpContext.RequestAborted).ConfigureAwait(false);
        try
        {
            // A body over the size limit arrives as null and is parsed as empty, which is not
            // valid JSON, so it ends in the catch like a malformed one.
            using var json = JsonDocument.Parse(body ?? []);
            var root = json.RootElement;
            return (Member(root, "grant_type"), Member(root, "refresh_token"));
        }
        catch (JsonException)
        {
            return (null, null);
        }
    }

    /// <summary>
    /// The root's kind is tested first because TryGetProperty throws on anything but an object. A
    /// number or null under the name counts as missing.
    /// </summary>
    private static string? Member(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;

    /// <summary>
    /// The cast drops any fraction, so a lifetime of 90.7 seconds is reported as "90", never longer
    /// than it is.
    /// </summary>
    private string Seconds() => ((long)tokens.Lifetime.TotalSeconds).ToString(CultureInfo.InvariantCulture);

    private static Task Reply(HttpContext context, Dictionary<string, string> fields) =>
        Replies.Json(context, StatusCodes.Status200OK, JsonSerializer.SerializeToUtf8Bytes(fields));

    private static Task Failure(HttpContext context, int status, string code) =>
        Replies.Json(context, status, JsonSerializer.SerializeToUtf8Bytes(new
        {
            error = new { code = status, message = code, errors = new[] { new { message = code, domain = "global", reason = "invalid" } } },
        }));
}
