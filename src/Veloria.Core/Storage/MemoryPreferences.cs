using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>Preferences that live only as long as the process: tests, and base class of the file store.</summary>
public class MemoryPreferences : IPreferences
{
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    // Integers and floats read as each other, as a store that keeps only numbers would.
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) switch
    {
        true when v is int i => i,
        true when v is float f => (int)f,
        _ => defaultValue,
    };

    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) switch
    {
        true when v is float f => f,
        true when v is int i => i,
        _ => defaultValue,
    };

    public void SetString(string key, string value) => Store(key, value ?? "");
    public void SetInt(string key, int value) => Store(key, value);
    public void SetFloat(string key, float value) => Store(key, value);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) Changed();
    }

    void Store(string key, object value)
    {
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        Changed();
    }

    /// <summary>Called after every change that altered a value.</summary>
    protected virtual void Changed() { }
}
