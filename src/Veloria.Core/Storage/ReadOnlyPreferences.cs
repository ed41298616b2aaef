using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// The stored preferences as they were when the wallpaper started, for a process that must never write:
/// changes stay in memory until it ends, and an unreadable file is left where it is for the app to deal with.
/// </summary>
public sealed class ReadOnlyPreferences : MemoryPreferences
{
    public ReadOnlyPreferences(string path, ILog log)
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.ParseUtf8(StoredText.WithoutByteOrderMark(File.ReadAllBytes(path)));
            if (!root.IsObject) throw new JsonParseException("the preferences file is not a JSON object", 0);
            var loaded = new List<KeyValuePair<string, object>>();
            foreach (var (key, value) in root.Members)
            {
                if (value.IsString) loaded.Add(new(key, value.Value));
                // Whole numbers are integers, as the file store reads them.
                else if (value.IsNumber) loaded.Add(new(key, value.ToString().IndexOfAny(['.', 'e', 'E']) < 0 ? value.AsInt : value.AsFloat));
            }
            Replace(loaded);
        }
        catch (Exception e) when (e is JsonParseException or IOException or UnauthorizedAccessException)
        {
            log.Error("Preferences file could not be read (" + e.Message + "); the wallpaper starts with the defaults");
        }
    }
}
