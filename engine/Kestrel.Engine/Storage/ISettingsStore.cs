namespace Kestrel;

/// <summary>
/// The typed key–value store of the player's progress and options. Keys are case-sensitive text;
/// a value stored under another type reads as the default. Every Set is durable when it returns.
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    /// <summary>Stores the value; false (with a log line) when the write failed and the earlier value stands.</summary>
    bool SetInt(string key, int value);
    bool SetFloat(string key, float value);
    bool SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>
    /// Stores every write of the batch in one transaction: when it returns true all of them are
    /// durable, when it returns false (with a log line) none of them changed, in memory or on disk.
    /// </summary>
    bool Commit(SettingsBatch batch);
}

/// <summary>An in-memory store (tests and the headless demo).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public bool SetInt(string key, int value) { values[key] = value; return true; }
    public bool SetFloat(string key, float value) { values[key] = value; return true; }
    public bool SetString(string key, string value) { values[key] = value ?? ""; return true; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public bool Commit(SettingsBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        foreach (var e in batch.Entries) e.ApplyTo(values);
        return true;
    }

    public void Dispose() { }
}

/// <summary>Static access to the stored settings of the running engine.</summary>
public static class StoredSettings
{
    static ISettingsStore S => Engine.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static bool SetInt(string key, int value) => S.SetInt(key, value);
    public static bool SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Stores the batch's writes together (all or none); see <see cref="ISettingsStore.Commit"/>.</summary>
    public static bool Commit(SettingsBatch batch) => S.Commit(batch);
}
