namespace Skylark.Engine.Services;

// STUB: the services owner replaces this file.
public sealed class PreferenceStore
{
    private readonly Dictionary<string, object> _values = new();
    public PreferenceStore(string? path, Runtime? runtime) { _ = path; _ = runtime; }
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Save() { }
    /// <summary>Every key and its value (int, float or string), sorted by key.</summary>
    public IEnumerable<KeyValuePair<string, object?>> Snapshot() => _values.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => new KeyValuePair<string, object?>(k.Key, k.Value));
}
