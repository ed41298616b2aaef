using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Settings;

/// <summary>
/// Preset files that the user preset list lost. A preset's file is written first and the list reaches the disk
/// with the next store of the preferences, a moment later; a run killed in between leaves a file that no list
/// names, which the person could never load or delete. At start these go back to the end of the list, oldest
/// file first, as they were saved. Only the names are read: a file is taken as a preset when its name is a
/// preset's and it is a plain non-empty file; what it holds is checked when it is loaded, as for every preset.
/// List entries whose file is gone stay: loading one says that the preset was not found.
/// </summary>
internal static class UnlistedPresets
{
    /// <summary>Adds the unlisted presets to "Presets" › "Choose ..." › "all"; true when any was added (logged in one line).</summary>
    public static bool AddBack(JsonNode document, PresetFiles files, ILog log)
    {
        var list = document["Presets"]["Choose ..."];
        var listed = list["all"].IsArray ? list["all"].Select(e => e["name"].Value).ToHashSet(StringComparer.Ordinal) : [];
        var found = Find(files.Folder, listed, log);
        if (found.Count == 0) return false;
        if (!list["all"].IsArray) list["all"] = new JsonArray();
        foreach (var name in found) list["all"].Add(new JsonObject { ["name"] = name });
        log.Info("Preset files without a list entry, added to the list: " + string.Join(", ", found.Select(n => "\"" + n + "\"")));
        return true;
    }

    static List<string> Find(string folder, HashSet<string> listed, ILog log)
    {
        try
        {
            if (!Directory.Exists(folder)) return [];
            return new DirectoryInfo(folder).EnumerateFiles("*" + PresetFiles.Extension)
                .Where(f => f.LinkTarget == null && f.Length > 0)
                .Select(f => (File: f, Name: Path.GetFileNameWithoutExtension(f.Name)))
                .Where(f => PresetFiles.IsPresetName(f.Name) && !listed.Contains(f.Name))
                .OrderBy(f => f.File.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)
                .Select(f => f.Name)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The preset files in " + folder + " could not be listed: " + e.Message);
            return [];
        }
    }
}
