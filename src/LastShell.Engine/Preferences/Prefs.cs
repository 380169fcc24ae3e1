/*
 * Forwards static preference calls to the store of the world running at that moment. The store is
 * looked up on every call, and whether a change outlives the process depends on which store that
 * world was given.
 */
using LastShell.Engine.Core;

namespace LastShell.Engine.Preferences;

/// <summary>The running world's preferences store.</summary>
public static class Prefs
{
    private static IPreferencesStore S => World.Running.Services.Preferences;

    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key) => S.GetInt(key);
    public static float GetFloat(string key) => S.GetFloat(key);
    public static string GetString(string key) => S.GetString(key);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}
