using Veloria.Json;

namespace Veloria.Settings;

// Upgrades of single parameters that older versions stored differently or lacked.
internal sealed partial class SettingsMigrations
{
    void UpgradeEarlyParameters()
    {
        // The saturation boost was dropped from bloom; the key stays as null so old menus skip it.
        if (!Missing(Section("Bloom")["Amplify saturation"]))
            Section("Bloom")["Amplify saturation"] = null;

        if (Missing(Section("Music")["Visualizer"]) && Fragment("musicWithVisualizer") is { } music)
            Sections["Music"] = music;

        // The vorticity range grew twice; a range ending at 10 passes through 40 and ends at 150.
        if (Section("Fluid")["Vorticity"]["to"].Matches(10)) Section("Fluid")["Vorticity"]["to"] = 40;
        if (Section("Fluid")["Vorticity"]["to"].Matches(40)) Section("Fluid")["Vorticity"]["to"] = 150;

        // The splat size default was raised once; a user who later chooses 0.24 again keeps it.
        if (Section("Fluid")["Size"]["current"].Matches(0.24) && preferences.GetInt(SettingsKeys.SizeMigration) == 0)
        {
            if (storesDocument) preferences.SetInt(SettingsKeys.SizeMigration, 1);
            Section("Fluid")["Size"]["current"] = 0.4f;
        }

        if (Section("Sunrays")["Density"]["from"].Matches(0.1))
            Section("Sunrays")["Density"]["from"] = -0.3;

        // A 2048 dye was too large for most devices; that choice now means 1536.
        if (Section("Fluid")["Resolution"]["all"][2]["value"].Matches(2048))
            Section("Fluid")["Resolution"]["all"][2]["value"] = 1536;

        if (Section("Fluid")["Complexity"]["all"].Count == 3)
            UpgradeOldDocument();

        if (Missing(Section("Fluid")["Warp"])) Section("Fluid")["Warp"] = BoolEntry(false);

        if (Missing(Section("Others")["Record quality"]) && Fragment("recorderQuality") is { } quality)
            Section("Others")["Record quality"] = quality;

        if (Missing(Section("Color")["Pos. based gradient"]) && Fragment("posBasedGrad") is { } gradient)
        {
            Section("Color")["Pos. based gradient"] = gradient;
            Section("Color")["Type"]["all"].Add(Choice("Pos. based gradient", "Pos. based gradient"));
        }

        if (Missing(Section("Others")["Tap menu"])) Section("Others")["Tap menu"] = BoolEntry(false);

        if (Missing(Section("Music")["2nd instrument"]) && Fragment("secondInstrument") is { } second)
            Section("Music")["2nd instrument"] = second;
        if (Missing(Section("Music")["1st instrument"]) && Fragment("firstInstrument") is { } first)
            Section("Music")["1st instrument"] = first;

        // The first versions offered three backgrounds and no clock.
        if (Section("Background")["Type"]["all"].Count == 3)
        {
            var types = new JsonArray();
            foreach (var name in (string[])["Black", "Image", "Color", "Clock"])
                types.Add(Choice(name, name));
            Section("Background")["Type"]["all"] = types;
        }

        if (Missing(Section("Others")["Record format"]) && Fragment("recordFormat") is { } format)
            Section("Others")["Record format"] = format;
    }

    void UpgradeLateParameters()
    {
        // The frame-rate choice left the menu; the frame rate is always 60 now.
        if (!Missing(Section("Others")["FPS"]))
            Section("Others")["FPS"] = null;

        // Older galleries held 21 presets or fewer; the shipped list replaces them whole.
        var gallery = document["Presets"]["Predefined"];
        if ((Missing(gallery) || gallery["all"].Count <= 21) && Fragment("predefinedPresets") is { } predefined)
            document["Presets"]["Predefined"] = predefined;

        if (Missing(Section("Music")["Tempo"]) && Fragment("musicTempo") is { } tempo && Fragment("octaveShift") is { } octave)
        {
            Section("Music")["Tempo"] = tempo;
            Section("Music")["Octave shift"] = octave;
        }

        if (Missing(Section("Color")["Color mixing"]) && Fragment("colorColorMixing") is { } mixing)
            Section("Color")["Color mixing"] = mixing;

        // Older documents let the splat size go past 1, where a single touch floods the screen with dye. Only into
        // an entry that is there: written into an absent one it would make a typeless entry in place of the default's.
        if (Section("Fluid")["Size"].IsObject) Section("Fluid")["Size"]["to"] = 1;

        if (Missing(Section("Lightning")["Specular intensity"]))
        {
            var intensity = FloatEntry(0.1, 10, 1);
            intensity["showIfName"] = "Specular";
            intensity["showIfValue"] = true;
            Section("Lightning")["Specular intensity"] = intensity;
        }

        if (Missing(Section("Music")["Sync freq."]) && Fragment("syncFreq") is { } sync)
            Section("Music")["Sync freq."] = sync;
    }

    static JsonNode Choice(string name, JsonNode value)
    {
        var choice = new JsonObject();
        choice["name"] = name;
        choice["value"] = value;
        return choice;
    }

    static JsonNode FloatEntry(double from, double to, double current)
    {
        var entry = new JsonObject();
        entry["from"] = from;
        entry["to"] = to;
        entry["current"] = current;
        entry["type"] = "float";
        return entry;
    }
}
