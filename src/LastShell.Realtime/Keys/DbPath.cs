namespace LastShell.Realtime.Keys;

/// <summary>A location in the tree: a list of valid keys from the root, at most <see cref="KeyRules.MaxDepth"/> long.</summary>
public sealed class DbPath : IEquatable<DbPath>
{
    private readonly string[] _segments;

    private DbPath(string[] segments) => _segments = segments;

    public static DbPath Root { get; } = new([]);

    public IReadOnlyList<string> Segments => _segments;

    public int Depth => _segments.Length;

    public bool IsRoot => _segments.Length == 0;

    /// <summary>The last segment, null at the root.</summary>
    public string? Key => IsRoot ? null : _segments[^1];

    /// <summary>The enclosing location, null at the root.</summary>
    public DbPath? Parent => IsRoot ? null : new DbPath(_segments[..^1]);

    /// <summary>Reads a slash-separated path, ignoring empty segments; throws <see cref="ArgumentException"/> when invalid.</summary>
    public static DbPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return FromSegments(path.Split('/', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Builds a path from keys; throws <see cref="ArgumentException"/> when one is invalid or the path is too deep.</summary>
    public static DbPath FromSegments(IEnumerable<string> segments)
    {
        if (!TryFromSegments(segments, out DbPath? path, out string? error))
            throw new ArgumentException(error, nameof(segments));
        return path;
    }

    /// <summary>Builds a path from keys, or says why it cannot.</summary>
    public static bool TryFromSegments(
        IEnumerable<string> segments,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DbPath? path,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        string[] array = segments.ToArray();
        path = null;
        if (array.Length > KeyRules.MaxDepth)
        {
            error = $"path deeper than {KeyRules.MaxDepth}";
            return false;
        }
        foreach (string segment in array)
        {
            error = KeyRules.Check(segment);
            if (error is not null)
                return false;
        }
        error = null;
        path = array.Length == 0 ? Root : new DbPath(array);
        return true;
    }

    /// <summary>The location below this one at a relative slash-separated path.</summary>
    public DbPath Child(string relativePath) => Append(Parse(relativePath));

    public DbPath Append(DbPath relative)
    {
        if (relative.IsRoot)
            return this;
        if (IsRoot)
            return relative;
        if (Depth + relative.Depth > KeyRules.MaxDepth)
            throw new ArgumentException($"path deeper than {KeyRules.MaxDepth}", nameof(relative));
        return new DbPath([.. _segments, .. relative._segments]);
    }

    /// <summary>True when <paramref name="other"/> is this location or lies below it.</summary>
    public bool Contains(DbPath other)
    {
        if (other.Depth < Depth)
            return false;
        for (int i = 0; i < _segments.Length; i++)
        {
            if (!string.Equals(_segments[i], other._segments[i], StringComparison.Ordinal))
                return false;
        }
        return true;
    }

    /// <summary>The path from <paramref name="ancestor"/> down to this location; the ancestor must contain it.</summary>
    public DbPath RelativeTo(DbPath ancestor)
    {
        if (!ancestor.Contains(this))
            throw new ArgumentException("not an ancestor", nameof(ancestor));
        return ancestor.Depth == Depth ? Root : new DbPath(_segments[ancestor.Depth..]);
    }

    public bool Equals(DbPath? other) =>
        other is not null && _segments.AsSpan().SequenceEqual(other._segments);

    public override bool Equals(object? obj) => Equals(obj as DbPath);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (string segment in _segments)
            hash.Add(segment, StringComparer.Ordinal);
        return hash.ToHashCode();
    }

    /// <summary>The slash-separated form, empty at the root.</summary>
    public override string ToString() => string.Join('/', _segments);
}
