using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Storage.Tree;

/// <summary>
/// Turns a JSON value written at a path into its leaves, or says why it is refused: a bad key, a key used twice,
/// a leaf deeper than <see cref="KeyRules.MaxDepth"/>. Arrays become maps keyed by index; nulls and empty maps vanish.
/// </summary>
internal sealed class ValueFlattener
{
    // One per thread, kept from write to write: its path buffer and segment list are reused.
    [ThreadStatic]
    private static ValueFlattener? t_flattener;

    private readonly ArrayBufferWriter<byte> _path = new();
    private readonly List<int> _segmentStarts = [];
    private List<Leaf> _leaves = new(1);
    private int _depth;

    /// <summary>The leaves sorted by path, or null with <paramref name="error"/> set.</summary>
    public static List<Leaf>? Flatten(JsonElement value, DbPath at, out string? error)
    {
        // Taken off the thread while in use, so a flatten inside a flatten (none today) would get its own.
        var flattener = t_flattener ?? new ValueFlattener();
        t_flattener = null;
        try
        {
            flattener.Start(at);
            error = flattener.Visit(value);
            if (error is not null)
                return null;
            flattener._leaves.Sort(Leaf.ByPath);
            return flattener._leaves;
        }
        finally
        {
            flattener._leaves = new(1);
            if (flattener._path.Capacity <= 4096)
                t_flattener = flattener;
        }
    }

    private void Start(DbPath at)
    {
        _path.ResetWrittenCount();
        _segmentStarts.Clear();
        _depth = 0;
        var segments = at.Segments;
        for (int i = 0; i < segments.Count; i++)
            Push(segments[i]);
    }

    private string? Visit(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return null;
            case JsonValueKind.Object:
                return VisitObject(value);
            case JsonValueKind.Array:
                return VisitArray(value);
            default:
                string? text = ScalarText(value);
                if (text is null)
                    return "number out of range";
                _leaves.Add(new Leaf(_path.WrittenSpan.ToArray(), text));
                return null;
        }
    }

    private string? VisitObject(JsonElement value)
    {
        HashSet<string>? seen = null;
        foreach (var property in value.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(property.Name))
                return $"key '{property.Name}' appears twice";
            string? error = KeyRules.Check(property.Name) ?? VisitChild(property.Name, property.Value);
            if (error is not null)
                return error;
        }
        return null;
    }

    private string? VisitArray(JsonElement value)
    {
        int index = 0;
        foreach (var item in value.EnumerateArray())
        {
            string? error = VisitChild(index.ToString(CultureInfo.InvariantCulture), item);
            if (error is not null)
                return error;
            index++;
        }
        return null;
    }

    private string? VisitChild(string key, JsonElement value)
    {
        if (_depth + 1 > KeyRules.MaxDepth)
            return $"path deeper than {KeyRules.MaxDepth}";
        Push(key);
        string? error = Visit(value);
        Pop();
        return error;
    }

    private void Push(string key)
    {
        _segmentStarts.Add(_path.WrittenCount);
        PathEncoding.AppendSegment(_path, key);
        _depth++;
    }

    private void Pop()
    {
        _depth--;
        int start = _segmentStarts[^1];
        _segmentStarts.RemoveAt(_segmentStarts.Count - 1);
        // Back to the prefix: resetting the count keeps the bytes, which the prefix still is.
        _path.ResetWrittenCount();
        _path.Advance(start);
    }

    /// <summary>
    /// The text of a string written with printable ASCII and no escape, as it came: the form the serializer would
    /// give it (it escapes only quote and backslash there), without decoding and encoding it again. Null otherwise.
    /// </summary>
    private static string? PlainAsciiString(JsonElement value)
    {
        ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(value);
        ReadOnlySpan<byte> inside = raw[1..^1];
        if (inside.ContainsAnyExceptInRange((byte)0x20, (byte)0x7E) || inside.Contains((byte)'\\'))
            return null;
        return Encoding.ASCII.GetString(raw);
    }

    /// <summary>Compact JSON of a scalar; whole numbers as integers. Null for a number a double cannot hold.</summary>
    internal static string? ScalarText(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return PlainAsciiString(value) ?? JsonSerializer.Serialize(value.GetString(), StoredJson.Options);
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Number when value.TryGetInt64(out long whole):
                return whole.ToString(CultureInfo.InvariantCulture);
            case JsonValueKind.Number when value.TryGetDouble(out double number) && double.IsFinite(number):
                return Math.Abs(number) < 9007199254740992d && number == Math.Floor(number)
                    ? ((long)number).ToString(CultureInfo.InvariantCulture)
                    : number.ToString("R", CultureInfo.InvariantCulture);
            default:
                return null;
        }
    }
}
