using System.Text.Json;
using LastShell.Realtime.Keys;
using LastShell.RealtimeServer.Storage.Tree;

namespace LastShell.RealtimeServer.Writes;

/// <summary>Checks a request body and turns it into a <see cref="StoredWrite"/>, or says why it is refused.</summary>
internal static class WriteBuilder
{
    private const string BadText = "the body holds text that is not valid UTF-8 or a lone UTF-16 surrogate";

    /// <summary>Replace the value at <paramref name="path"/> with <paramref name="body"/> (null deletes).</summary>
    public static StoredWrite? Put(DbPath path, JsonElement body, out string? error)
    {
        Assignment? assignment;
        try
        {
            assignment = Assign(path, body, out error);
        }
        catch (InvalidOperationException)
        {
            // The JSON reader checks structure; texts are checked once read as strings.
            error = BadText;
            return null;
        }
        return assignment is null ? null : new StoredWrite(path, [assignment], null);
    }

    public static StoredWrite Delete(DbPath path) =>
        new(path, [new Assignment(path, PathEncoding.Encode(path), [])], null);

    /// <summary>Replace each child named by a key of <paramref name="body"/>; a key may be a relative path.</summary>
    public static StoredWrite? Patch(DbPath path, JsonElement body, out string? error)
    {
        try
        {
            return PatchOf(path, body, out error);
        }
        catch (InvalidOperationException)
        {
            error = BadText;
            return null;
        }
    }

    private static StoredWrite? PatchOf(DbPath path, JsonElement body, out string? error)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            error = "a patch must be a JSON object";
            return null;
        }
        var keys = new List<string>();
        var assignments = new List<Assignment>();
        foreach (var property in body.EnumerateObject())
        {
            var segments = property.Name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (!DbPath.TryFromSegments(path.Segments.Concat(segments), out DbPath? target, out error))
                return null;
            if (target.Equals(path))
            {
                error = "a patch key must name a child";
                return null;
            }
            var assignment = Assign(target, property.Value, out error);
            if (assignment is null)
                return null;
            keys.Add(property.Name);
            assignments.Add(assignment);
        }
        error = Overlap(assignments);
        return error is null ? new StoredWrite(path, [.. assignments], [.. keys]) : null;
    }

    private static Assignment? Assign(DbPath path, JsonElement value, out string? error)
    {
        var leaves = ValueFlattener.Flatten(value, path, out error);
        if (leaves is null)
            return null;
        // A scalar written at the path itself (a command) has the path's encoding as its own: one array for both.
        byte[] encoded = leaves.Count == 1 && PathEncoding.Depth(leaves[0].Path) == path.Depth ? leaves[0].Path : PathEncoding.Encode(path);
        return new Assignment(path, encoded, leaves);
    }

    /// <summary>Two patch keys where one lies inside the other would make the result depend on their order.</summary>
    private static string? Overlap(List<Assignment> assignments)
    {
        var sorted = assignments.Select(a => a.EncodedPath).ToList();
        sorted.Sort((a, b) => a.AsSpan().SequenceCompareTo(b));
        for (int i = 1; i < sorted.Count; i++)
        {
            if (sorted[i].AsSpan().StartsWith(sorted[i - 1]))
                return "patch keys overlap: one path lies inside another";
        }
        return null;
    }
}
