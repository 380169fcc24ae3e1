using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.RealtimeServer.Rules;

/// <summary>
/// <c>data</c>, <c>newData</c>, <c>root</c> and what their methods return: a location in a tree, read only when a
/// method needs its value.
/// </summary>
internal sealed class RuleSnapshot(ITreeView tree, DbPath path)
{
    public DbPath Path { get; } = path;

    public RuleSnapshot Child(string relative) => new(tree, Path.Child(relative));

    public RuleSnapshot Parent() => Path.Parent is { } parent
        ? new RuleSnapshot(tree, parent)
        : throw new RuleException("the root has no parent");

    public bool Exists() => tree.Exists(Path);

    public bool HasChild(string relative) => tree.Exists(Path.Child(relative));

    public bool HasChildren() => tree.Get(Path) is JsonObject { Count: > 0 };

    public bool HasChildren(IEnumerable<object?> keys) =>
        tree.Get(Path) is JsonObject && keys.All(key => key is string child ? HasChild(child) : throw new RuleException("hasChildren takes keys"));

    /// <summary>The scalar here as a rule value (string, double or bool), or null; a map has no value of its own.</summary>
    public object? Val() => tree.Get(Path) switch
    {
        null => null,
        JsonValue value => Scalar(value),
        _ => throw new RuleException("val() of a location with children"),
    };

    public bool IsString() => tree.Get(Path) is JsonValue value && value.GetValueKind() == JsonValueKind.String;

    public bool IsNumber() => tree.Get(Path) is JsonValue value && value.GetValueKind() == JsonValueKind.Number;

    public bool IsBoolean() => tree.Get(Path) is JsonValue value && value.GetValueKind() is JsonValueKind.True or JsonValueKind.False;

    private static object? Scalar(JsonValue value) => value.GetValueKind() switch
    {
        JsonValueKind.String => value.GetValue<string>(),
        JsonValueKind.Number => double.Parse(value.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}

/// <summary>A rule expression that cannot be evaluated (a method on null, a wrong type); the rule then counts as false.</summary>
internal sealed class RuleException(string message) : Exception(message);
