using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LastShell.Realtime.Json;

/// <summary>
/// Brings JSON to the form the tree stores: arrays become maps keyed by index, nulls and empty maps vanish,
/// and whole numbers are integers, so the in-memory and the HTTP backend hand out the same values.
/// </summary>
internal static class JsonNormalizer
{
    /// <summary>Normalizes in place where it can; the node must not have a parent.</summary>
    public static JsonNode? Normalize(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonArray array:
                return NormalizeObject(ArrayToObject(array));
            case JsonObject obj:
                return NormalizeObject(obj);
            default:
                return NormalizeScalar((JsonValue)node);
        }
    }

    private static JsonObject ArrayToObject(JsonArray array)
    {
        JsonNode?[] items = [.. array];
        array.Clear();
        var obj = new JsonObject();
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] is not null)
                obj[i.ToString(CultureInfo.InvariantCulture)] = items[i];
        }
        return obj;
    }

    private static JsonObject? NormalizeObject(JsonObject obj)
    {
        // Clear detaches every child at once; removing them one by one would cost a shift each.
        var children = obj.ToArray();
        obj.Clear();
        foreach (var (key, child) in children)
        {
            JsonNode? normalized = Normalize(child);
            if (normalized is not null)
                obj[key] = normalized;
        }
        return obj.Count == 0 ? null : obj;
    }

    private static JsonValue NormalizeScalar(JsonValue value)
    {
        if (value.GetValueKind() != JsonValueKind.Number || value.TryGetValue(out long _))
            return value;
        double number = value.GetValue<double>();
        return IsWhole(number) ? JsonValue.Create((long)number) : value;
    }

    /// <summary>A double that stands for an integer which a long holds exactly.</summary>
    public static bool IsWhole(double number) =>
        Math.Abs(number) < 9007199254740992d && number == Math.Floor(number);
}
