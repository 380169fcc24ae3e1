/*
 * Evaluates the operators and method calls of a rule on values already computed, switching on
 * their runtime types with no implicit conversion between them, save that Add writes a number out
 * as text when joining it to a string. Whatever a method cannot handle becomes a RuleException,
 * which RuleExpression.Allows turns into a refusal, so a mistyped rule denies the request instead
 * of failing it. The class keeps no state.
 */
namespace LastShell.RealtimeServer.Rules;

/// <summary>The operators and methods of the rules language over its values: null, bool, double, string, snapshots.</summary>
internal static class RuleMethods
{
    /// <summary>
    /// Reads arguments[0] without checking the count, so the caller must have settled how many
    /// arguments there are. With no argument, hasChildren asks for at least one child; with a list,
    /// it asks that the location be a map holding every listed key, which an empty list meets on
    /// any map.
    /// </summary>
    public static object? OnSnapshot(RuleSnapshot snapshot, string method, object?[] arguments) => method switch
    {
        "child" => snapshot.Child(Text(arguments[0])),
        "parent" => snapshot.Parent(),
        "val" => snapshot.Val(),
        "exists" => snapshot.Exists(),
        "hasChild" => snapshot.HasChild(Text(arguments[0])),
        "hasChildren" => arguments.Length == 0
            ? snapshot.HasChildren()
            : snapshot.HasChildren(arguments[0] as object?[] ?? throw new RuleException("hasChildren takes a list of keys")),
        "isString" => snapshot.IsString(),
        "isNumber" => snapshot.IsNumber(),
        "isBoolean" => snapshot.IsBoolean(),
        _ => throw new RuleException($"{method}() of a snapshot"),
    };

    public static object? OnString(string text, string method, object?[] arguments) => method switch
    {
        "beginsWith" => text.StartsWith(Text(arguments[0]), StringComparison.Ordinal),
        "endsWith" => text.EndsWith(Text(arguments[0]), StringComparison.Ordinal),
        "contains" => text.Contains(Text(arguments[0]), StringComparison.Ordinal),
        "toLowerCase" => text.ToLowerInvariant(),
        "toUpperCase" => text.ToUpperInvariant(),
        _ => throw new RuleException($"{method}() of a string"),
    };

    /// <summary>
    /// A string counts by length alone, so "0" and "false" are true, and a snapshot is true even
    /// where its location holds nothing.
    /// </summary>
    public static bool Truthy(object? value) => value switch
    {
        null => false,
        bool flag => flag,
        double number => number != 0 && !double.IsNaN(number),
        string text => text.Length > 0,
        _ => true,
    };

    /// <summary>Equality of values of one type; values of two types differ (the language has no coercion).</summary>
    public static bool Same(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        (double x, double y) => x == y,
        (bool x, bool y) => x == y,
        _ => ReferenceEquals(a, b),
    };

    /// <summary>
    /// Only the sign of the result has meaning. Strings order by UTF-16 code unit, so "10" comes
    /// before "9" and "Z" before "a".
    /// </summary>
    public static int Compare(object? a, object? b) => (a, b) switch
    {
        (double x, double y) => x.CompareTo(y),
        (string x, string y) => string.CompareOrdinal(x, y),
        _ => throw new RuleException($"cannot compare {Describe(a)} with {Describe(b)}"),
    };

    /// <summary>Numbers add, strings join; joining null would make text such as "null-" out of a missing value, so it is an error.</summary>
    public static object? Add(object? a, object? b) => (a, b) switch
    {
        (double x, double y) => x + y,
        (string x, string y) => x + y,
        (string x, double y) => x + y.ToString(System.Globalization.CultureInfo.InvariantCulture),
        (double x, string y) => x.ToString(System.Globalization.CultureInfo.InvariantCulture) + y,
        _ => throw new RuleException($"cannot add {Describe(a)} and {Describe(b)}"),
    };

    /// <summary>
    /// Text is not parsed: the string "5" throws here just as null does.
    /// </summary>
    public static double Number(object? value) => value as double? ?? throw new RuleException($"{Describe(value)} is not a number");

    public static string Describe(object? value) => value switch
    {
        null => "null",
        string => "a string",
        double => "a number",
        bool => "a boolean",
        RuleSnapshot => "a snapshot",
        _ => "an object",
    };

    private static string Text(object? value) => value as string ?? throw new RuleException($"{Describe(value)} where a string belongs");
}
