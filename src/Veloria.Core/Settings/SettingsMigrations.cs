using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Settings;

/// <summary>
/// Brings a settings document from any earlier version up to the current form. Every upgrade tests for
/// the old form and changes only that, so the whole list can run at every start and after every preset
/// load: on a current document only the reordering of "Others" and the "Fluid" › "Size" range act, and
/// they leave it as it was. Two upgrades happen once per installation, guarded by preferences flags.
/// </summary>
internal sealed partial class SettingsMigrations
{
    const string Others = "Others";

    readonly IResources resources;
    readonly IPreferences preferences;
    readonly ILog log;
    readonly bool runsOnAndroid;
    readonly bool storesDocument;
    JsonNode document = new JsonObject();

    /// <param name="storesDocument">
    /// False as a wallpaper: the upgraded document is never stored there, so the once-only flags stay
    /// unset and the full app performs those upgrades on the document it keeps.
    /// </param>
    public SettingsMigrations(IResources resources, IPreferences preferences, ILog log, bool runsOnAndroid, bool storesDocument)
    {
        this.resources = resources;
        this.preferences = preferences;
        this.log = log;
        this.runsOnAndroid = runsOnAndroid;
        this.storesDocument = storesDocument;
    }

    /// <summary>Upgrades <paramref name="settings"/> in place; storing it is the caller's next step.</summary>
    public void Run(JsonNode settings)
    {
        document = settings;
        UpgradeEarlyParameters();
        AddFirstNewSections();
        AddUiSwitches();
        AddEffectSections();
        AddRandomSectionFlags();
        RenewEffectSections();
        UpgradeLateParameters();
        AddOutputSection();
        AddSongChoice();
        AddSoundControls();
        AddDesktopSource();
        AddBeatSync();
    }

    // Paths are read anew at every use, so each upgrade sees the sections that earlier ones replaced whole.
    JsonNode Sections => document["sections"];

    JsonNode Section(string name) => Sections[name];

    /// <summary>A parameter or section that is absent or null; both count as not there.</summary>
    static bool Missing(JsonNode node) => node.IsNull;

    static JsonNode BoolEntry(bool value)
    {
        var entry = new JsonObject();
        entry["current"] = value;
        entry["type"] = "bool";
        return entry;
    }

    /// <summary>
    /// A shipped fragment, parsed fresh so that every insertion is a copy of its own. A fragment that is
    /// absent or broken skips its upgrade (logged) instead of stopping the start of the app.
    /// </summary>
    JsonNode? Fragment(string name)
    {
        var text = resources.GetText(name);
        if (text == null)
        {
            log.Error("Settings upgrade skipped, resource text missing: " + name);
            return null;
        }
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonParseException e)
        {
            log.Error("Settings upgrade skipped, resource text " + name + " is not valid JSON: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Runs <paramref name="change"/> with "Others" taken out, then puts it back as the last section, so
    /// that every section the change adds lands before it.
    /// </summary>
    void WithOthersAside(Action change)
    {
        if (!Sections.HasKey(Others))
        {
            change();
            return;
        }
        var others = Sections[Others];
        Sections.Remove(Others);
        change();
        Sections[Others] = others;
    }

    void AddBeforeOthers(string name, JsonNode section) => AddBeforeOthers(Sections, name, section);

    /// <summary>Adds a section at the end of <paramref name="sections"/> but ahead of "Others", which stays last.</summary>
    internal static void AddBeforeOthers(JsonNode sections, string name, JsonNode section)
    {
        var others = sections.Remove(Others);
        sections[name] = section;
        if (others != null) sections[Others] = others;
    }
}
