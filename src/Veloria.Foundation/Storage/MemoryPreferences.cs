using System.Collections.Immutable;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Preferences that live only as long as the process: tests, the wallpaper, and the base of the file store.
/// Every change replaces an immutable dictionary, so a reader on any thread (the file store's writer) always
/// sees one whole state that was really set, without a lock on the main thread's path.
/// </summary>
public class MemoryPreferences : IPreferences
{
    ImmutableDictionary<string, object> values = ImmutableDictionary.Create<string, object>(StringComparer.Ordinal);

    /// <summary>All values as they are now; the dictionary never changes once taken.</summary>
    protected ImmutableDictionary<string, object> Snapshot => Volatile.Read(ref values);

    public bool HasKey(string key) => Snapshot.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        Snapshot.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    // Integers and floats read as each other, as a store that keeps only numbers would.
    public int GetInt(string key, int defaultValue = 0) => Snapshot.TryGetValue(key, out var v) switch
    {
        true when v is int i => i,
        true when v is float f => (int)f,
        _ => defaultValue,
    };

    public float GetFloat(string key, float defaultValue = 0f) => Snapshot.TryGetValue(key, out var v) switch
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
        if (ImmutableInterlocked.TryRemove(ref values, key, out _)) Changed();
    }

    /// <summary>Replaces every value at once, without counting as a change: what a store found on disk.</summary>
    protected void Replace(IEnumerable<KeyValuePair<string, object>> loaded) =>
        Volatile.Write(ref values, ImmutableDictionary.CreateRange(StringComparer.Ordinal, loaded));

    void Store(string key, object value)
    {
        // Setting the value a key already holds is no change: nothing needs to be stored again.
        if (ImmutableInterlocked.Update(ref values, v => v.TryGetValue(key, out var old) && old.Equals(value) ? v : v.SetItem(key, value)))
            Changed();
    }

    /// <summary>Called after every change that altered a value.</summary>
    protected virtual void Changed() { }
}
