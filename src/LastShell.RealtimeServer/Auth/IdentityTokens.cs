using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace LastShell.RealtimeServer.Auth;

/// <summary>
/// Issues and checks the two tokens of an anonymous identity, both JWTs signed with the server's key: the ID token
/// (short-lived, carried by every request) and the refresh token (no expiry, exchanged for new ID tokens).
/// Refresh tokens carry their user, so the server keeps no account table.
/// </summary>
internal sealed class IdentityTokens(RsaSecurityKey key, TimeSpan lifetime, TimeProvider clock)
{
    public const string Issuer = "lastshell";
    private const string IdAudience = "lastshell";
    private const string RefreshAudience = "lastshell-refresh";
    private const string UidAlphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    private const int UidLength = 28;

    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };
    private readonly SigningCredentials _signing = new(key, SecurityAlgorithms.RsaSha256);

    public TimeSpan Lifetime => lifetime;

    /// <summary>A new user: 28 characters of digits and letters, the shape of the game's user ids.</summary>
    public static string NewUid() => RandomNumberGenerator.GetString(UidAlphabet, UidLength);

    public string IdToken(string uid, DateTimeOffset authTime)
    {
        var now = clock.GetUtcNow();
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = IdAudience,
            IssuedAt = now.UtcDateTime,
            NotBefore = now.UtcDateTime,
            Expires = (now + lifetime).UtcDateTime,
            SigningCredentials = _signing,
            Claims = new Dictionary<string, object>
            {
                ["sub"] = uid,
                ["user_id"] = uid,
                ["auth_time"] = authTime.ToUnixTimeSeconds(),
                ["sign_in_provider"] = "anonymous",
            },
        });
    }

    public string RefreshToken(string uid, DateTimeOffset authTime) => _handler.CreateToken(new SecurityTokenDescriptor
    {
        Issuer = Issuer,
        Audience = RefreshAudience,
        SigningCredentials = _signing,
        Claims = new Dictionary<string, object>
        {
            ["sub"] = uid,
            ["auth_time"] = authTime.ToUnixTimeSeconds(),
            // Two refresh tokens of one user differ, so one can be told from another in a log of hashes.
            ["jti"] = Guid.NewGuid().ToString("N"),
        },
    });

    /// <summary>The claims of a valid, unexpired ID token; null with the reason otherwise.</summary>
    public async Task<(IDictionary<string, object>? Claims, DateTimeOffset Expires, string? Problem)> CheckIdTokenAsync(string token)
    {
        var result = await _handler.ValidateTokenAsync(token, Parameters(IdAudience)).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
            return (null, default, "Permission denied");
        var expires = new DateTimeOffset(jwt.ValidTo, TimeSpan.Zero);
        if (expires <= clock.GetUtcNow())
            return (null, expires, "Auth token is expired");
        return (result.Claims, expires, null);
    }

    /// <summary>The user and sign-in time of a refresh token this server issued, or null.</summary>
    public async Task<(string Uid, DateTimeOffset AuthTime)?> CheckRefreshTokenAsync(string token)
    {
        var result = await _handler.ValidateTokenAsync(token, Parameters(RefreshAudience)).ConfigureAwait(false);
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt || !jwt.TryGetPayloadValue("sub", out string uid)
            || !jwt.TryGetPayloadValue("auth_time", out long authTime))
            return null;
        return (uid, DateTimeOffset.FromUnixTimeSeconds(authTime));
    }

    // Expiry is checked against the server's own clock above, which tests can move.
    private TokenValidationParameters Parameters(string audience) => new()
    {
        ValidIssuer = Issuer,
        ValidAudience = audience,
        IssuerSigningKey = key,
        ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
        ValidateLifetime = false,
        RequireExpirationTime = false,
    };
}
