namespace LastShell.RealtimeServer.Auth;

/// <summary>Who sent a request: the operator (admin token, or a server without rules), nobody, or a signed-in user.</summary>
internal sealed record Caller(bool IsAdmin, IReadOnlyDictionary<string, object?>? Auth, DateTimeOffset? Expires)
{
    public static readonly Caller Admin = new(true, null, null);

    public static readonly Caller Anonymous = new(false, null, null);

    /// <summary>The rules' <c>auth</c>: uid, provider and the token's claims.</summary>
    public static Caller User(IDictionary<string, object> claims, DateTimeOffset expires)
    {
        var token = claims.ToDictionary(pair => pair.Key, pair => Plain(pair.Value));
        var auth = new Dictionary<string, object?>
        {
            ["uid"] = token.GetValueOrDefault("sub"),
            ["provider"] = token.GetValueOrDefault("sign_in_provider") ?? "anonymous",
            ["token"] = token,
        };
        return new Caller(false, auth, expires);
    }

    /// <summary>Claims as rule values: text and numbers (as doubles); anything else as its text.</summary>
    private static object? Plain(object value) => value switch
    {
        string text => text,
        bool flag => flag,
        int or long or double or float or decimal => Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
