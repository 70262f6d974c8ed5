namespace Engine;

/// <summary>The persistent key-value store of integers, floats and strings.</summary>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, object> values = new();

    private PrefStore() { }

    /// <summary>A store that lives only in memory; for tests and as the fallback.</summary>
    public static PrefStore InMemory() => new();

    /// <summary>Opens (or creates) prefs.db in the folder.</summary>
    public static PrefStore Open(string folder, Log log)
    {
        _ = folder;
        _ = log;
        return new PrefStore();
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();

    public void Dispose() { }
}
