using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Settings;

/// <summary>
/// Older versions kept every preset's sections inside the settings document. This moves them into preset
/// files once per installation and leaves only the names in the user preset list. The document itself
/// is not stored here; the next save stores it.
/// </summary>
internal sealed class PresetMover(PresetFiles files, IPreferences preferences, ILog log)
{
    // Presets that old versions shipped themselves; they are dropped rather than turned into user files.
    static readonly HashSet<string> BuiltInPresets = new(StringComparer.Ordinal) { "Default", "Smoke", "Simplicity" };

    public void Move(JsonNode document)
    {
        // Without the backup nothing moves: the presets stay in the document and the move is tried
        // again at the next start.
        if (!files.Save(SettingsNames.BackupPreset, document.ToString()))
        {
            log.Error("Presets not moved into files: the backup could not be written");
            return;
        }
        preferences.SetInt(SettingsKeys.PresetsMoved, 1);

        var list = document["Presets"]["Choose ..."];
        if (!list["all"].IsArray) return;

        var working = list["all"].Clone();
        var kept = 0;
        foreach (var entry in list["all"])
        {
            var name = entry["name"].Value;
            if (BuiltInPresets.Contains(name))
            {
                log.Info("Remove at index " + kept);
                working.RemoveAt(kept);
                continue;
            }
            // A preset whose file can't be written keeps its sections in the document, so nothing is lost;
            // so does one named like the backup or another of the app's own files, which its file would replace.
            if (PresetFiles.IsAppFileName(name))
                log.Error("Preset kept in the settings: \"" + name + "\" is the name of one of the app's own files");
            else if (files.Save(name, SectionsText(entry["value"])))
            {
                working[kept].Remove("value");
                list["current"] = working[kept].Clone();
            }
            kept++;
        }
        if (kept == 0) list["current"] = null;
        list["all"] = working;
        log.Info(working.ToString());
    }

    // An entry without sections still gets its file, holding "null"; loading it later reports that the
    // preset was not found.
    static string SectionsText(JsonNode value) => value.IsNull ? "null" : value.ToString();
}
