using System.Globalization;
using System.Text;

namespace LastShell.Realtime.Keys;

/// <summary>What makes a key or a path acceptable, shared by the client and the server so both refuse the same input.</summary>
public static class KeyRules
{
    /// <summary>Longest key, in UTF-8 bytes.</summary>
    public const int MaxKeyBytes = 768;

    /// <summary>Deepest path of any stored value, in segments from the root.</summary>
    public const int MaxDepth = 32;

    /// <summary>Returns null for a valid key, else a short reason fit for an error reply.</summary>
    public static string? Check(string key)
    {
        if (key.Length == 0)
            return "empty key";
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsControl(c))
                return "key contains a control character";
            if (c is '.' or '#' or '$' or '[' or ']' or '/')
                return $"key contains '{c}'";
            if (char.IsSurrogate(c))
            {
                // A lone surrogate would not survive the trip through UTF-8.
                if (!char.IsHighSurrogate(c) || i + 1 == key.Length || !char.IsLowSurrogate(key[i + 1]))
                    return "key is not valid text";
                i++;
            }
        }
        if (key.Length * 3 > MaxKeyBytes && Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
            return $"key longer than {MaxKeyBytes} bytes";
        return null;
    }

    /// <summary>True for a key that sorts as a number: the canonical decimal form of a 32-bit integer.</summary>
    public static bool TryParseIntKey(string key, out int value)
    {
        value = 0;
        if (key.Length == 0 || key.Length > 11 || !(char.IsAsciiDigit(key[0]) || key[0] == '-'))
            return false;
        // The round trip rejects "007", "-0" and "+5", which hosted databases order as strings.
        return int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
            && value.ToString(CultureInfo.InvariantCulture) == key;
    }
}
