using Microsoft.AspNetCore.Http;

namespace LastShell.RealtimeServer.Http;

/// <summary>
/// The parameters and protocol headers of a request, checked: whatever this server does not implement is refused
/// with a clear error instead of being ignored, so a caller never believes it got what it asked for.
/// </summary>
internal sealed record RequestOptions(
    string Method,
    bool Silent,
    bool Pretty,
    bool WantsETag,
    string? IfMatch,
    string? IfNoneMatch)
{
    public const string MethodOverrideHeader = "X-HTTP-Method-Override";
    public const string ETagRequestHeader = "X-Firebase-ETag";

    private static readonly HashSet<string> QueryNames = new(StringComparer.Ordinal) { "orderBy", "equalTo", "limitToFirst" };
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal) { "auth", "access_token", "print", "orderBy", "equalTo", "limitToFirst" };
    private static readonly string[] OverridableTo = ["PUT", "PATCH", "DELETE"];

    // A request without parameters or protocol headers (most of them) gets one of these instead of a new one.
    private static readonly Dictionary<string, RequestOptions> Plain = new[] { "GET", "PUT", "PATCH", "POST", "DELETE" }
        .ToDictionary(method => method, method => new RequestOptions(method, false, false, false, null, null), StringComparer.Ordinal);

    /// <summary>The checked options, or null with the error to answer with 400.</summary>
    public static RequestOptions? Parse(HttpRequest request, out string? error)
    {
        var query = QueryOf(request);
        var headers = request.Headers;
        if (query.Count > 0 && ParameterProblem(query) is { } problem)
            return Refuse(problem, out error);

        string method = request.Method.ToUpperInvariant();
        if (headers.TryGetValue(MethodOverrideHeader, out var overridden))
        {
            string to = overridden.ToString().Trim().ToUpperInvariant();
            if (method != "POST")
                return Refuse($"{MethodOverrideHeader} is honoured on POST only", out error);
            if (!OverridableTo.Contains(to))
                return Refuse($"{MethodOverrideHeader} must be PUT, PATCH or DELETE, not {overridden}", out error);
            method = to;
        }
        if (method != "GET" && query.Count > 0 && FirstFilter(query) is { } filter)
            return Refuse($"{filter} applies to GET only", out error);

        string? print = query["print"];
        if (print is not (null or "pretty" or "silent"))
            return Refuse("print must be pretty or silent", out error);

        bool wantsETag = false;
        if (headers.TryGetValue(ETagRequestHeader, out var etagRequest))
        {
            if (!string.Equals(etagRequest.ToString(), "true", StringComparison.OrdinalIgnoreCase))
                return Refuse($"{ETagRequestHeader} must be true", out error);
            if (method is not ("GET" or "PUT" or "DELETE"))
                return Refuse($"{ETagRequestHeader} is supported on GET, PUT and DELETE only", out error);
            wantsETag = true;
        }
        string? ifMatch = Single(headers.IfMatch);
        if (ifMatch is not null && method is not ("PUT" or "DELETE"))
            return Refuse("if-match is supported on PUT and DELETE only", out error);
        string? ifNoneMatch = Single(headers.IfNoneMatch);
        if (ifNoneMatch is not null && method != "GET")
            return Refuse("if-none-match is supported on GET only", out error);

        error = null;
        if (print is null && !wantsETag && ifMatch is null && ifNoneMatch is null && Plain.TryGetValue(method, out var plain))
            return plain;
        return new RequestOptions(method, print == "silent", print == "pretty", wantsETag, ifMatch, ifNoneMatch);
    }

    // Loops rather than lambdas: a lambda over the query would be a new delegate for every request.
    private static string? ParameterProblem(IQueryCollection query)
    {
        foreach (var (name, _) in query)
        {
            if (!Known.Contains(name))
                return $"the parameter {name} is not supported by this server";
        }
        foreach (var (name, values) in query)
        {
            if (values.Count > 1)
                return $"the parameter {name} is given more than once";
        }
        return query.ContainsKey("auth") && query.ContainsKey("access_token") ? "give auth or access_token, not both" : null;
    }

    private static string? FirstFilter(IQueryCollection query)
    {
        foreach (var (name, _) in query)
        {
            if (QueryNames.Contains(name))
                return name;
        }
        return null;
    }

    /// <summary>The query parameters; without a query string, none, without building the parsed collection.</summary>
    private static IQueryCollection QueryOf(HttpRequest request) =>
        request.QueryString.HasValue ? request.Query : QueryCollection.Empty;

    /// <summary>The token presented: an ID token or secret as <c>auth</c>, an access token as <c>access_token</c> or a bearer header.</summary>
    public static string? CredentialOf(HttpRequest request)
    {
        var query = QueryOf(request);
        return First(query["auth"]) ?? First(query["access_token"]) ?? Bearer(request.Headers.Authorization);
    }

    // Not LINQ's FirstOrDefault: that would box the values on every request.
    private static string? First(Microsoft.Extensions.Primitives.StringValues values) => values.Count > 0 ? values[0] : null;

    /// <summary>What a stream cannot honour: it sends events, not one reply.</summary>
    public string? RefusedOnStream() =>
        Silent || Pretty ? "print is not supported on streams"
        : WantsETag || IfNoneMatch is not null ? "ETags are not supported on streams"
        : null;

    private static string? Single(Microsoft.Extensions.Primitives.StringValues values) =>
        values.Count == 0 ? null : values.ToString();

    private static string? Bearer(Microsoft.Extensions.Primitives.StringValues authorization)
    {
        string text = authorization.ToString();
        return text.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? text["Bearer ".Length..].Trim() : null;
    }

    private static RequestOptions? Refuse(string message, out string? error)
    {
        error = message;
        return null;
    }
}
