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
        ReadOnlySpan<char> rawPath = query < 0 ? rawTarget : rawTarget.AsSpan(0, query);
        if (!rawPath.StartsWith('/') || !rawPath.EndsWith(".json", StringComparison.Ordinal))
            return Outcome.NotFound;
        rawPath = rawPath[..^".json".Length];
        // This thread's list, kept from request to request: the path copies what it needs.
        var segments = t_segments ??= [];
        segments.Clear();
        int last = rawPath.LastIndexOf('/');
        foreach (Range range in rawPath.Split('/'))
        {
            var raw = rawPath[range];
            if (raw.IsEmpty)
                continue;
            // The segments before the last repeat from request to request (a room, its list); the last is most often a new key.
            string? segment = range.Start.Value <= last && !raw.Contains('%') ? SegmentCache.Shared.Get(raw) : PercentDecoding.TryDecode(raw.ToString());
            if (segment is null)
            {
                error = "the path holds a percent-escape that is not %XX of UTF-8";
                return Outcome.BadPath;
            }
            segments.Add(segment);
        }
        bool made = DbPath.TryFromSegments(segments, out path, out error);
        segments.Clear();
        return made ? Outcome.Path : Outcome.BadPath;
    }

    [ThreadStatic]
    private static List<string>? t_segments;
}
