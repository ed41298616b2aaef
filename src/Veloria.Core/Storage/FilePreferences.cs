using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// Preferences kept as one JSON object (key → text, integer or float), rewritten whole after every change.
/// An unreadable file is moved aside and the app starts fresh: losing flags is better than not starting.
/// </summary>
public sealed class FilePreferences : MemoryPreferences
{
    readonly string path;
    readonly ILog log;

    public FilePreferences(string path, ILog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string FilePath => path;

    void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.ParseUtf8(File.ReadAllBytes(path));
            if (!root.IsObject) throw new JsonParseException("the preferences file is not a JSON object", 0);
            var unkept = new List<string>();
            foreach (var (key, value) in root.Members)
            {
                if (value.IsString) Values[key] = value.Value;
                else if (value.IsNumber) Values[key] = IsWholeNumberText(value.ToString()) ? value.AsInt : value.AsFloat;
                else unkept.Add(key);
            }
            if (unkept.Count > 0) KeepFileWithUnkeptValues(unkept);
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            string aside;
            try { aside = "kept it as " + KeptCopies.MoveAside(path); }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException) { aside = "could not keep it (" + move.Message + ")"; }
            log.Error("Preferences file could not be read (" + e.Message + "); " + aside + " and started with fresh preferences");
        }
    }

    // The store holds texts and numbers only; anything else (a hand edit, another program) is dropped, but
    // the file as it was stays beside it, since the next write replaces it.
    void KeepFileWithUnkeptValues(List<string> keys)
    {
        string kept;
        try { kept = "the file as it was is kept as " + KeptCopies.CopyAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { kept = "the file could not be kept (" + e.Message + ")"; }
        log.Error("Preferences " + string.Join(", ", keys.Select(k => "\"" + k + "\"")) + " hold neither a text nor a number and were dropped; " + kept);
    }

    // The store reads integers and floats as each other, so a float that happens to be whole may come back as an integer.
    static bool IsWholeNumberText(string text) => text.IndexOfAny(['.', 'e', 'E']) < 0;

    protected override void Changed()
    {
        var root = new JsonObject();
        foreach (var (key, value) in Values)
            root[key] = value switch
            {
                string s => (JsonNode)s,
                int i => i,
                float f => f,
                _ => throw new InvalidOperationException("unexpected preference type " + value.GetType()),
            };
        try { AtomicFile.WriteAllText(path, root.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("Preferences could not be written to " + path + ": " + e.Message);
        }
    }
}
