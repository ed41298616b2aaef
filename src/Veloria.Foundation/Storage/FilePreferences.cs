using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Preferences kept in memory and stored as one JSON object (key → text, integer or float). A value that is set
/// is there at once for every reader; the file follows behind the frame (<see cref="PreferencesWriter"/>), and
/// <see cref="Dispose"/> at quitting writes what is still pending.
/// An unreadable file is moved aside and the app starts fresh: losing flags is better than not starting.
/// </summary>
public sealed class FilePreferences : MemoryPreferences, IDisposable
{
    /// <summary>Far above what the app stores (the settings document is some 20 KB); a larger file is refused unread.</summary>
    public const long MaxFileBytes = 16L << 20;

    readonly string path;
    readonly ILog log;
    readonly PreferencesWriter writer;

    public FilePreferences(string path, ILog log, TimeSpan? minInterval = null, TimeSpan? retryInterval = null)
    {
        this.path = path;
        this.log = log;
        Load();
        // What a run killed in the middle of a write left beside the file.
        AtomicFile.RemoveLeftovers(path);
        writer = new PreferencesWriter(path, () => Render(Snapshot), log, minInterval, retryInterval);
    }

    public string FilePath => path;

    /// <summary>How many times the file was written since the store was opened.</summary>
    public long Writes => writer.Writes;

    /// <summary>True while a change is not in the file yet.</summary>
    public bool Behind => writer.Behind;

    /// <summary>
    /// The file's values in a store that never writes: the wallpaper shows what the app stored and keeps its
    /// own changes in memory. A file that cannot be read gives empty preferences and is left where it is.
    /// </summary>
    public static MemoryPreferences ReadOnly(string path, ILog log)
    {
        var copy = new ReadOnlyCopy();
        if (!File.Exists(path)) return copy;
        try { copy.Fill(Read(path).Loaded); }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            log.Error("Preferences file could not be read (" + e.Message + "); started with fresh preferences");
        }
        return copy;
    }

    sealed class ReadOnlyCopy : MemoryPreferences
    {
        public void Fill(IEnumerable<KeyValuePair<string, object>> loaded) => Replace(loaded);
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var (loaded, unkept) = Read(path);
            Replace(loaded);
            if (unkept.Count > 0) KeepFileWithUnkeptValues(unkept);
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            string aside;
            try { aside = "kept it as " + KeptCopies.MoveAside(path); }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException) { aside = "could not keep it (" + move.Message + ")"; }
            log.Error("Preferences file could not be read (" + e.Message + "); " + aside + " and started with fresh preferences");
        }
    }

    // Texts and numbers, and the keys of anything else.
    static (List<KeyValuePair<string, object>> Loaded, List<string> Unkept) Read(string path)
    {
        var root = JsonNode.ParseUtf8(StoredText.WithoutByteOrderMark(RegularFile.ReadAllBytes(path, MaxFileBytes)));
        if (!root.IsObject) throw new JsonParseException("the preferences file is not a JSON object", 0);
        var loaded = new List<KeyValuePair<string, object>>();
        var unkept = new List<string>();
        foreach (var (key, value) in root.Members)
        {
            if (value.IsString) loaded.Add(new(key, value.Value));
            else if (value.IsNumber) loaded.Add(new(key, IsWholeNumberText(value.ToString()) ? value.AsInt : value.AsFloat));
            else unkept.Add(key);
        }
        return (loaded, unkept);
    }

    // The store holds texts and numbers only; anything else (a hand edit, another program) is dropped, but
    // the file as it was stays beside it, since the next write replaces it.
    void KeepFileWithUnkeptValues(List<string> keys)
    {
        string kept;
        try { kept = "the file as it was is kept as " + KeptCopies.CopyAside(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = "the file could not be kept (" + e.Message + ")"; }
        log.Error("Preferences " + string.Join(", ", keys.Select(k => "\"" + k + "\"")) + " hold neither a text nor a number and were dropped; " + kept);
    }

    // The store reads integers and floats as each other, so a float that happens to be whole may come back as an integer.
    static bool IsWholeNumberText(string text) => text.IndexOfAny(['.', 'e', 'E']) < 0;

    static string Render(IEnumerable<KeyValuePair<string, object>> values)
    {
        var root = new JsonObject();
        // Sorted, so the file reads the same from run to run whatever order the keys were set in.
        foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
            root[key] = value switch
            {
                string s => (JsonNode)s,
                int i => i,
                float f => f,
                _ => throw new InvalidOperationException("unexpected preference type " + value.GetType()),
            };
        return root.ToString();
    }

    protected override void Changed() => writer.Changed();

    public void Dispose() => writer.Dispose();
}
