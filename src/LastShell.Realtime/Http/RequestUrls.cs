/*
 * Turns a database path, an optional filter and a token into a request address, and gives failure
 * messages a tokenless address and scrubbed text. RetryingSender calls For on each attempt,
 * because the token may have changed since the last one, and builds its exceptions from Display
 * and Redact. For extends what Display returns, so both name the same resource. The fields are set
 * only in the constructor.
 */
using System.Text;
using System.Text.RegularExpressions;
using LastShell.Realtime.Backends;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Http;

/// <summary>Builds <c>{base}/{path}.json</c> addresses, and keeps tokens out of every text meant for people.</summary>
internal sealed partial class RequestUrls
{
    private readonly string _base;
    private readonly string? _fixedToken;
    private readonly string _tokenParameter;

    public RequestUrls(Uri baseUrl, string? fixedToken, TokenKind kind = TokenKind.IdToken)
    {
        _tokenParameter = kind == TokenKind.AccessToken ? "access_token" : "auth";
        if (!baseUrl.IsAbsoluteUri || baseUrl.Query.Length > 0 || baseUrl.Fragment.Length > 0)
            throw new ArgumentException("the database address must be absolute, without query or fragment", nameof(baseUrl));
        // The trailing slash goes because Display adds its own: base path /a/ with segment b gives
        // /a/b.json.
        _base = baseUrl.GetLeftPart(UriPartial.Path).TrimEnd('/');
        // Empty becomes null because Redact's Replace throws on an empty search string.
        _fixedToken = string.IsNullOrEmpty(fixedToken) ? null : fixedToken;
    }

    /// <summary>The address to send, with the token.</summary>
    public Uri For(DbPath path, QueryFilter? query, string? token)
    {
        var url = new StringBuilder(Display(path));
        // The first parameter follows '?', later ones '&', whichever of the optional ones are
        // present.
        char separator = '?';
        void Add(string name, string value)
        {
            url.Append(separator).Append(name).Append('=').Append(Uri.EscapeDataString(value));
            separator = '&';
        }
        if (query is not null)
        {
            // The child name is sent as JSON, quotes included, then escaped: age travels as
            // %22age%22.
            Add("orderBy", JsonText.Serialize(System.Text.Json.Nodes.JsonValue.Create(query.OrderByChild)));
            if (query.EqualTo is not null)
                Add("equalTo", JsonText.Serialize(query.EqualTo));
            if (query.LimitToFirst is int limit)
                Add("limitToFirst", limit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (!string.IsNullOrEmpty(token))
            Add(_tokenParameter, token);
        return new Uri(url.ToString());
    }

    /// <summary>The address without query, fit for messages.</summary>
    public string Display(DbPath path) =>
        _base + "/" + string.Join('/', path.Segments.Select(Uri.EscapeDataString)) + ".json";

    /// <summary>Removes the fixed token, plain or escaped, and anything shaped like a signed token, from text that came from elsewhere.</summary>
    public string Redact(string text)
    {
        if (_fixedToken is not null)
        {
            // The escaped form is replaced too, since that is how For writes a token into an
            // address.
            text = text.Replace(_fixedToken, "[token]", StringComparison.Ordinal)
                .Replace(Uri.EscapeDataString(_fixedToken), "[token]", StringComparison.Ordinal);
        }
        return SignedToken().Replace(text, "[token]");
    }

    [GeneratedRegex(@"eyJ[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]+\.[A-Za-z0-9_\-]*")]
    private static partial Regex SignedToken();
}
