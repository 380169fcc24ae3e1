using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Http;

/// <summary>Reads the database path out of a request target <c>/{path}.json?...</c>, decoding each segment on its own.</summary>
internal static class RequestTarget
{
    public enum Outcome
    {
        Path,
        NotFound,
        BadPath,
    }

    /// <param name="rawTarget">The target as sent, so an escaped '/' inside a key is seen as part of that key.</param>
    public static Outcome Parse(string rawTarget, out DbPath? path, out string? error)
    {
        path = null;
        error = null;
        int query = rawTarget.IndexOf('?');
        string rawPath = query < 0 ? rawTarget : rawTarget[..query];
        if (!rawPath.StartsWith('/') || !rawPath.EndsWith(".json", StringComparison.Ordinal))
            return Outcome.NotFound;
        var segments = rawPath[..^".json".Length]
            .Split('/', StringSplitOptions.RemoveEmptyEntries)
            .Select(PercentDecoding.TryDecode)
            .ToList();
        if (segments.Contains(null))
        {
            error = "the path holds a percent-escape that is not %XX of UTF-8";
            return Outcome.BadPath;
        }
        return DbPath.TryFromSegments(segments!, out path, out error) ? Outcome.Path : Outcome.BadPath;
    }
}
