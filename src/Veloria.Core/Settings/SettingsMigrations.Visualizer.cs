using Veloria.Json;

namespace Veloria.Settings;

// What the music visualizer learnt later: the desktop as a source, and splats on the beat.
internal sealed partial class SettingsMigrations
{
    // The visualizer learnt to listen to what the system plays.
    void AddDesktopSource()
    {
        var choices = Section("Music")["Source"]["all"];
        if (!choices.IsArray) return;
        foreach (var choice in choices)
            if (choice["name"].Matches("Desktop")) return;
        choices.Add(Choice("Desktop", "Desktop"));
    }

    // The drivers learnt to fire on beats. Stored documents get the switch on as the shipped one has it: presets
    // pass through here when loaded, and one made before would otherwise switch beats off for whoever loads it.
    void AddBeatSync()
    {
        var music = Section("Music");
        if (!Missing(music["Beat sync"]) || Missing(music["Visual mode"])) return;
        var entry = new JsonObject { ["type"] = "bool", ["current"] = true, ["showIfName"] = "Visualizer", ["showIfValue"] = true };
        InsertAfter(music, "Visual mode", "Beat sync", entry);
    }
}
