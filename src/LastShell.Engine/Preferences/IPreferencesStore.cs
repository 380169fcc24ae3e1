namespace LastShell.Engine.Preferences;

/// <summary>Integers, floats and strings by key. An absent key reads as 0, 0.0 or "".</summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    int GetInt(string key);
    float GetFloat(string key);
    string GetString(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    IReadOnlyDictionary<string, object> Snapshot();
}
