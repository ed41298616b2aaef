/*
 * Adds sections and entries that older settings documents lack, and swaps effect sections still in
 * their first form for fuller ones. Run calls these steps in a fixed order on the shared document,
 * and later steps build on earlier ones. A step looks for the old form first, so a second run
 * finds its work done and passes over it. Larger pieces come from resource fragments; when one
 * can't be read, its upgrade is skipped and the old form stays, to be found again by the next run.
 */
using Veloria.Json;

namespace Veloria.Settings;

// Sections that later versions added, and effect sections whose first form lacked their detail
// parameters. "Others" always stays the last section, where the menu expects it.
internal sealed partial class SettingsMigrations
{
    /// <summary>
    /// While the change runs, "Others" is out of the document, so nothing inside it may read or
    /// write that section.
    /// </summary>
    void AddFirstNewSections() => WithOthersAside(() =>
    {
        if (Missing(Section("Scanlines")) && Fragment("crt") is { } crt)
            Sections["Scanlines"] = crt;

        if (Missing(Section("Live Wallpaper")))
        {
            var apply = new JsonObject();
            apply["type"] = "button";
            apply["name"] = "Apply";
            apply["action"] = "Apply";
            var wallpaper = new JsonObject();
            wallpaper["Set LWP"] = apply;
            Sections["Live Wallpaper"] = wallpaper;
        }
        // A wallpaper that returns at every login needs a way out from the app itself.
        if (Missing(Section("Live Wallpaper")["Stop LWP"]))
        {
            // Tested apart from the section itself, so both a section created just above and one
            // stored without this button get it.
            var remove = new JsonObject();
            remove["type"] = "button";
            remove["name"] = "Remove";
            remove["action"] = RemoveWallpaperAction;
            Section("Live Wallpaper")["Stop LWP"] = remove;
        }
    });

    /// <summary>
    /// This text is stored in documents and written only where the entry is missing, so changing it
    /// would leave the old action in those already upgraded.
    /// </summary>
    public const string RemoveWallpaperAction = "Remove";

    void AddUiSwitches()
    {
        if (Missing(Section("Others")["UI Vibration"])) Section("Others")["UI Vibration"] = BoolEntry(true);
        if (Missing(Section("Others")["UI Sound"])) Section("Others")["UI Sound"] = BoolEntry(true);

        // Android users found the menu vibration intrusive: it is switched off once per installation.
        if (runsOnAndroid && Section("Others")["UI Vibration"]["current"].Matches(true) && preferences.GetInt(SettingsKeys.VibMigration) == 0)
        {
            // The flag lets a user who switches vibration back on keep it. An entry just created
            // above starts as true, so on Android it is switched off here too.
            if (storesDocument) preferences.SetInt(SettingsKeys.VibMigration, 1);
            Section("Others")["UI Vibration"]["current"] = false;
        }
    }

    /// <summary>
    /// Must run before RenewEffectSections: the "Motion" section made here has no "Intensity", so
    /// that step replaces it in the same run when its fragment can be read.
    /// </summary>
    void AddEffectSections()
    {
        if (Missing(Section("Motion")))
        {
            var enabled = new JsonObject();
            enabled["type"] = "bool";
            enabled["current"] = false;
            var motion = new JsonObject();
            motion["Enabled"] = enabled;
            AddBeforeOthers("Motion", motion);
        }

        if (Missing(Section("Kaleidoscope")))
        {
            var segments = new JsonObject();
            segments["type"] = "float";
            segments["current"] = 0;
            segments["from"] = 0;
            segments["to"] = 10;
            var kaleidoscope = new JsonObject();
            kaleidoscope["Segments"] = segments;
            AddBeforeOthers("Kaleidoscope", kaleidoscope);
        }

        if (Missing(Section("Shake")) && Fragment("shake") is { } shake) AddBeforeOthers("Shake", shake);
        if (Missing(Section("Random")) && Fragment("random") is { } random) AddBeforeOthers("Random", random);
    }

    void AddRandomSectionFlags()
    {
        // "RandomFluid" stands for the whole group: once it is there, none of the flags is written
        // again and the user's choices stay.
        if (!Missing(document["RandomFluid"])) return;
        foreach (var name in (string[])["Fluid", "Color", "Bloom", "Sunrays"])
            document["Random" + name] = true;
        foreach (var name in (string[])["Particles", "Background", "Chromatic Abb.", "Pixelation", "Scanlines", "Motion", "Kaleidoscope"])
            document["Random" + name] = false;
    }

    void RenewEffectSections() => WithOthersAside(() =>
    {
        // The first particle, pixelation and neon sections held only their switch; the full section
        // replaces them and keeps whether the user had the effect on.
        RenewKeepingSwitch("Particles", "Density", "particles_new");
        RenewKeepingSwitch("Pixelation", "Size", "pixelation_new");
        RenewKeepingSwitch("Neon", "Neon only", "neon");

        if (Missing(Section("Lightning")) && Fragment("lightning") is { } lightning)
            Sections["Lightning"] = lightning;

        if (Missing(Section("Motion")["Intensity"]) && Fragment("motion_new") is { } motion)
            Sections["Motion"] = motion;

        // Adding the sixth mode raises the count from 5 to 6, so this happens once per document.
        if (Section("Music")["Visual mode"]["all"].Count == 5)
            AddHitVisualMode();
    });

    /// <summary>
    /// Call only inside WithOthersAside: a section that was absent is appended at the end and would
    /// otherwise land after "Others".
    /// </summary>
    void RenewKeepingSwitch(string section, string newParameter, string fragment)
    {
        if (!Missing(Section(section)[newParameter])) return;
        // Read before the replacement discards the old section. For example, "Particles" switched
        // on but without "Density" becomes the full section, still switched on.
        var enabled = Section(section)["Enabled"]["current"].AsBool;
        if (Fragment(fragment) is not { } renewed) return;
        Sections[section] = renewed;
        Section(section)["Enabled"]["current"] = enabled;
    }

    // The sixth visual mode reacts to single hits; its burst size and trigger level show only while
    // the visualizer runs in that mode.
    void AddHitVisualMode()
    {
        // The value 6 must equal the "showIfValue3" below, or the two sliders would not show in
        // this mode.
        Section("Music")["Visual mode"]["all"].Add(Choice("Hit", 6));

        var size = FloatEntry(0.01, 2, 1);
        var threshold = FloatEntry(0.1, 0.8, 0.2);
        foreach (var entry in (JsonNode[])[size, threshold])
        {
            entry["showIfName"] = "Visualizer";
            entry["showIfValue"] = true;
            entry["showIfName2"] = "Enabled";
            entry["showIfValue2"] = true;
            entry["showIfName3"] = "Visual mode";
            entry["showIfValue3"] = 6;
        }
        Section("Music")["Size"] = size;
        Section("Music")["Threshold"] = threshold;
    }

    void AddOutputSection()
    {
        if (!Missing(Section("Output")) || Fragment("ndi") is not { } output) return;
        AddBeforeOthers("Output", output);

        if (!Missing(Section("Background")["NDI Sender"]) || Fragment("backgroundNDI") is not { } ndi) return;
        foreach (var name in (string[])["NDI Sender", "Reactive", "Intensity"])
            Section("Background")[name] = ndi[name].Clone();
        // Only the list of choices is replaced; the user's current background type stays. This
        // runs after UpgradeEarlyParameters, so the fragment's list wins over the four choices set
        // there.
        Section("Background")["Type"]["all"] = ndi["Type"]["all"].Clone();
    }
}
