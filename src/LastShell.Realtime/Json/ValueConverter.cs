using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using LastShell.Realtime.Keys;

namespace LastShell.Realtime.Json;

/// <summary>Turns the game's values (string, integers, double, bool, maps) into JSON nodes and back.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// Converts a value to be written at a path of the given depth; null and empty maps become null (delete).
    /// Throws <see cref="ArgumentException"/> for an unsupported type, an invalid key or a too deep map.
    /// </summary>
    public static JsonNode? ToNode(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                return JsonValue.Create(text);
            case bool flag:
                return JsonValue.Create(flag);
            case int or long or short or sbyte or byte or ushort or uint:
                return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong or float or double or decimal:
                return FromDouble(Convert.ToDouble(value, CultureInfo.InvariantCulture));
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                return FromMap(pairs, depth);
            case IDictionary dictionary:
                return FromMap(Pairs(dictionary), depth);
            default:
                throw new ArgumentException($"unsupported value type {value.GetType().Name}", nameof(value));
        }
    }

    private static JsonValue FromDouble(double number)
    {
        if (!double.IsFinite(number))
            throw new ArgumentException("numbers must be finite", nameof(number));
        return JsonNormalizer.IsWhole(number) ? JsonValue.Create((long)number) : JsonValue.Create(number);
    }

    private static IEnumerable<KeyValuePair<string, object?>> Pairs(IDictionary dictionary)
    {
        foreach (DictionaryEntry entry in dictionary)
        {
            if (entry.Key is not string key)
                throw new ArgumentException("map keys must be strings", nameof(dictionary));
            yield return new KeyValuePair<string, object?>(key, entry.Value);
        }
    }

    private static JsonObject? FromMap(IEnumerable<KeyValuePair<string, object?>> pairs, int depth)
    {
        var obj = new JsonObject();
        foreach (var (key, item) in pairs)
        {
            string? error = KeyRules.Check(key);
            if (error is not null)
                throw new ArgumentException(error, nameof(pairs));
            if (depth + 1 > KeyRules.MaxDepth)
                throw new ArgumentException($"path deeper than {KeyRules.MaxDepth}", nameof(pairs));
            JsonNode? child = ToNode(item, depth + 1);
            if (child is not null)
                obj[key] = child;
        }
        return obj.Count == 0 ? null : obj;
    }

    /// <summary>The value a snapshot hands out: string, long, double, bool or a map in key order.</summary>
    public static object? ToValue(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject obj:
                var map = new SortedDictionary<string, object>(KeyComparer.Instance);
                foreach (var (key, child) in obj)
                {
                    if (ToValue(child) is { } childValue)
                        map[key] = childValue;
                }
                return map;
            default:
                var value = (JsonValue)node;
                return value.GetValueKind() switch
                {
                    JsonValueKind.String => value.GetValue<string>(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    // Boxed apart: a conditional of long and double would make every integer a double.
                    _ => value.TryGetValue(out long whole) ? (object)whole : value.GetValue<double>(),
                };
        }
    }

    /// <summary>The text form: a string as it is, a number in invariant decimal, a map as compact JSON.</summary>
    public static string? ToText(JsonNode? node) => node is JsonObject
        ? JsonText.Serialize(node)
        : ToValue(node) switch
        {
            long whole => whole.ToString(CultureInfo.InvariantCulture),
            double number => number.ToString("R", CultureInfo.InvariantCulture),
            bool flag => flag ? "true" : "false",
            var other => (string?)other,
        };

    /// <summary>Equality of two stored scalars, as a query's equalTo compares them.</summary>
    public static bool ScalarEquals(JsonNode? a, JsonNode? b) =>
        a is JsonValue && b is JsonValue && Equals(ToValue(a), ToValue(b));
}
