namespace LastShell.Realtime.Keys;

/// <summary>The order of child keys in hosted databases: integer keys first by value, then the rest by ordinal.</summary>
public sealed class KeyComparer : IComparer<string>
{
    public static KeyComparer Instance { get; } = new();

    private KeyComparer()
    {
    }

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
            return 0;
        if (x is null)
            return -1;
        if (y is null)
            return 1;
        bool xIsInt = KeyRules.TryParseIntKey(x, out int xValue);
        bool yIsInt = KeyRules.TryParseIntKey(y, out int yValue);
        if (xIsInt && yIsInt)
            return xValue.CompareTo(yValue);
        if (xIsInt != yIsInt)
            return xIsInt ? -1 : 1;
        return string.CompareOrdinal(x, y);
    }
}
