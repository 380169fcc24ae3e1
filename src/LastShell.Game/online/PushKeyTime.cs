using LastShell.Realtime.Keys;

namespace LastShell.Game.online;

/// <summary>When a push key was made: its first 8 characters count milliseconds since 1970 in the key alphabet.</summary>
public static class PushKeyTime
{
    public static DateTime? Of(string key)
    {
        if (key.Length != PushKeyGenerator.Length) return null;
        long millis = 0;
        for (int i = 0; i < 8; i++)
        {
            int digit = PushKeyGenerator.Alphabet.IndexOf(key[i]);
            if (digit < 0) return null;
            millis = millis * 64 + digit;
        }
        return DateTime.UnixEpoch.AddMilliseconds(millis);
    }
}
