using Veloria.Autopilot;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Simulation;

namespace Veloria.Presets;

/// <summary>
/// The user's presets: the list of names in the settings document ("Presets" › "Choose ...") and one preset
/// file per name in the data folder. Saving and deleting change both together; loading replaces the look of
/// the fluid and keeps the person's sound, device, output, background, random-mode, autopilot and
/// resolution choices.
/// </summary>
public sealed class PresetStore : Component
{
    /// <summary>Whole sections a loaded preset never replaces, put back in this order.</summary>
    public static readonly string[] KeptSections = ["Music", "Others", "Random", "Device", "Output", "Background"];

    public NavierStokesSettings? Settings;

    /// <summary>Rebuilds the menu so it shows the changed list and values.</summary>
    public Action? rebuildMenu;

    JsonNode Document => (Settings ?? throw new InvalidOperationException("The preset store has no settings component")).settingsObj;

    /// <summary>"Presets" › "Choose ...": "all" lists {"name"} per preset, "current" the selection or {}.</summary>
    public JsonNode Chooser => Document["Presets"]["Choose ..."];

    PresetFiles Files => new(Platform.Folders, Log);

    /// <summary>Writes the preset file of that name; false (logged) when the name is refused or the write fails.</summary>
    public bool SaveFile(string name, string content) => PresetFiles.IsPresetName(name) ? Files.Save(name, content) : Refused(name);

    /// <summary>The preset file's text; empty when it doesn't exist or the name is refused.</summary>
    public string LoadFile(string name) => PresetFiles.IsPresetName(name) ? Files.Load(name) : RefusedText(name);

    /// <summary>Deletes the preset file; false when it didn't exist or the name is refused.</summary>
    public bool deleteFile(string name) => PresetFiles.IsPresetName(name) ? Files.Delete(name) : Refused(name);

    /// <summary>Saves the current sections under the name and selects it; false (nothing changed) when the file can't be written.</summary>
    public bool savePreset(string presetName)
    {
        var entry = NameEntry(presetName);
        var sections = Document["sections"].Clone().ToString();
        // The file comes first: a list entry without its file would load as "not found".
        if (!SaveFile(presetName, sections))
        {
            Notify(PresetNotices.SaveFailed);
            return false;
        }
        Select(entry);
        Settings!.saveSettings();
        rebuildMenu?.Invoke();
        return true;
    }

    /// <summary>Loads the record's sections, or without one the selected preset's file; true when a preset was loaded.</summary>
    public bool loadPreset(JsonNode? preset)
    {
        var kept = KeptSections.Select(name => (name, Document["sections"][name].Clone())).ToList();
        var resolution = Document["sections"]["Fluid"]["Resolution"].Clone();
        var autopilot = Document["sections"]["Autopilot"].Clone();

        var loaded = false;
        if (preset != null)
        {
            Log.Info("Try to access preset value");
            // A record without sections (a broken gallery text) loads as not found instead of emptying the document.
            if (preset["value"].IsObject)
            {
                Document["sections"] = preset["value"].Clone();
                loaded = true;
            }
        }
        else
        {
            var name = Chooser["current"]["name"].Value;
            if (name.Length > 0)
            {
                Log.Info("Name to load " + name);
                if (ParseSections(LoadFile(name)) is { } sections)
                {
                    Document["sections"] = sections;
                    loaded = true;
                }
            }
        }

        var target = Document["sections"];
        foreach (var (name, section) in kept)
            if (!section.IsNull) target[name] = section;
        if (!resolution.IsNull && target["Fluid"].IsObject) target["Fluid"]["Resolution"] = resolution;
        if (!autopilot.IsNull) target["Autopilot"] = autopilot;

        Settings!.runMigrations(Document);
        if (!loaded)
        {
            Notify(PresetNotices.NotFound);
            return false;
        }
        Settings.saveSettings();
        // The new look starts still for a moment before the autopilot stirs it.
        Host.RequireMainCamera().RequireComponent<TouchAutoPilot>().pauseTimer = 1;
        Host.RequireMainCamera().RequireComponent<NavierStokesSim>().resChanged();
        Notify(PresetNotices.Loaded);
        Settings.refreshAutopilot();
        return true;
    }

    /// <summary>Selects and loads the preset at that position of the list (shortcut controls).</summary>
    public bool loadPresetInt(int number)
    {
        var all = Chooser["all"];
        if (number < 0 || number >= all.Count)
        {
            Notify(PresetNotices.NotFound);
            return false;
        }
        var entry = all[number];
        if (ParseSections(LoadFile(entry["name"].Value)) is not { } sections)
        {
            Notify(PresetNotices.NotFound);
            return false;
        }
        var record = new JsonObject { ["name"] = entry["name"].Value, ["value"] = sections };
        Chooser["current"] = entry.Clone();
        Settings!.saveSettings();
        var loaded = loadPreset(record);
        rebuildMenu?.Invoke();
        return loaded;
    }

    /// <summary>Removes the preset from the list and deletes its file; the selection moves to the first preset left.</summary>
    public void deletePreset(JsonNode preset)
    {
        var name = preset["name"].Value;
        var all = Chooser["all"];
        if (all.Count == 0)
        {
            Notify(PresetNotices.NothingToDelete);
            return;
        }
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i]["name"].Value != name) continue;
            all.RemoveAt(i);
            break;
        }
        Chooser["current"] = all.Count > 0 ? all[0].Clone() : new JsonObject();
        if (!deleteFile(name))
        {
            Notify(PresetNotices.NothingToDelete);
            return;
        }
        Settings!.saveSettings();
        Notify(PresetNotices.Deleted);
    }

    /// <summary>Adds the name to the list unless it is there already, and selects it.</summary>
    public void Select(JsonNode entry)
    {
        var all = Chooser["all"];
        if (!all.IsArray) Chooser["all"] = all = new JsonArray();
        if (!all.Any(e => e["name"].Value == entry["name"].Value)) all.Add(entry.Clone());
        Chooser["current"] = entry.Clone();
    }

    public static JsonNode NameEntry(string name) => new JsonObject { ["name"] = name };

    /// <summary>The sections object of a preset file's text; null for an empty file or text that is no sections object.</summary>
    public static JsonNode? ParseSections(string text)
    {
        if (text.Length == 0) return null;
        try
        {
            var parsed = JsonNode.Parse(text);
            return parsed.IsObject && parsed.HasKey("Fluid") ? parsed : null;
        }
        catch (JsonParseException)
        {
            return null;
        }
    }

    void Notify((string Title, string Text) notice) => PresetNotices.Show(Host, notice);

    bool Refused(string name)
    {
        Log.Error("Preset name refused: \"" + name + "\"");
        return false;
    }

    string RefusedText(string name)
    {
        Refused(name);
        return "";
    }
}
