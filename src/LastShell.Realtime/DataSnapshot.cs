using System.Text.Json.Nodes;
using LastShell.Realtime.Json;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime;

/// <summary>An immutable copy of the value at one location, as read or as notified.</summary>
public sealed class DataSnapshot
{
    private readonly JsonNode? _node;

    /// <param name="node">Stored-form value that this snapshot owns; nobody else may change it.</param>
    internal DataSnapshot(string? key, JsonNode? node)
    {
        Key = key;
        _node = node;
    }

    /// <summary>The last segment of the location, null at the root.</summary>
    public string? Key { get; }

    public bool Exists => _node is not null;

    /// <summary>A string, long, double, bool, or an <see cref="IDictionary{TKey,TValue}"/> of string to object in key order; null when nothing exists.</summary>
    public object? Value => ValueConverter.ToValue(_node);

    /// <summary>A string as it is, a number as invariant decimal text, true/false, a map as compact JSON; null when nothing exists.</summary>
    public string? Text => ValueConverter.ToText(_node);

    public bool HasChildren => _node is JsonObject;

    public long ChildrenCount => (_node as JsonObject)?.Count ?? 0;

    /// <summary>The children in key order: integer keys by value first, then the rest by ordinal.</summary>
    public IEnumerable<DataSnapshot> Children
    {
        get
        {
            if (_node is not JsonObject obj)
                return [];
            return obj.OrderBy(pair => pair.Key, KeyComparer.Instance)
                .Select(pair => new DataSnapshot(pair.Key, pair.Value))
                .ToArray();
        }
    }

    /// <summary>The value as JSON text, null when nothing exists.</summary>
    public string? GetRawJsonValue() => _node is null ? null : JsonText.Serialize(_node);

    /// <summary>The snapshot at a relative slash-separated path below this one.</summary>
    public DataSnapshot Child(string path)
    {
        DbPath relative = DbPath.Parse(path);
        return new DataSnapshot(relative.Key ?? Key, JsonTree.Get(_node, relative));
    }

    public bool HasChild(string path) => Child(path).Exists;

    public override string ToString() => $"{Key}: {GetRawJsonValue() ?? "null"}";
}
