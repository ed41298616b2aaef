using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>
/// The typed view of the settings document and the flow of its changes. One object per entry, so every
/// subscriber of an entry shares its events. <see cref="Save"/> is the one end of every change: the document's
/// subscribers hear of it in the order they subscribed (storing the document first), then every bound entry
/// whose value differs raises its change once. Only entries someone asked for are compared.
/// </summary>
public sealed class SettingsParameters(Func<JsonNode> document)
{
    readonly Dictionary<(string Section, string Name), SettingParameter> bound = [];
    readonly List<SettingParameter> order = [];

    /// <summary>The document changed and is being saved; raised before the entries' own changes.</summary>
    public event Action? DocumentChanged;

    /// <summary>The section and entry of the preset list's selection, outside "sections".</summary>
    public const string PresetsRoot = "Presets", PresetListName = "Choose ...";

    public FloatParameter Float(string section, string name) => Get(section, name, () => new FloatParameter(InSections(section, name), Save, section, name));

    public BoolParameter Bool(string section, string name) => Get(section, name, () => new BoolParameter(InSections(section, name), Save, section, name));

    public ChoiceParameter Choice(string section, string name) => Get(section, name, () => new ChoiceParameter(InSections(section, name), Save, section, name));

    public PictureParameter Picture(string section, string name) => Get(section, name, () => new PictureParameter(InSections(section, name), Save, section, name));

    public ColorParameter Color(string section, string name) => Get(section, name, () => new ColorParameter(InSections(section, name), Save, section, name));

    public ButtonParameter Button(string section, string name) => Get(section, name, () => new ButtonParameter(InSections(section, name), Save, section, name));

    /// <summary>The selection of the user's preset list ("Presets" › "Choose ...").</summary>
    public PresetSelectionParameter PresetSelection() =>
        Get(PresetsRoot, PresetListName, () => new PresetSelectionParameter(() => document()[PresetsRoot][PresetListName], Save, PresetsRoot, PresetListName));

    /// <summary>Tells the document's subscribers, then raises the change of every bound entry whose value differs from the one it last raised.</summary>
    public void Save()
    {
        DocumentChanged?.Invoke();
        // A handler may bind a further entry; it starts from the value it sees, so it needs no event now.
        for (var i = 0; i < order.Count; i++) order[i].RaiseIfChanged();
    }

    Func<JsonNode> InSections(string section, string name) => () => document()["sections"][section][name];

    T Get<T>(string section, string name, Func<T> create) where T : SettingParameter
    {
        if (bound.TryGetValue((section, name), out var existing))
            return existing as T ?? throw new InvalidOperationException(section + " › " + name + " is bound as " + existing.GetType().Name + ", not as " + typeof(T).Name);
        var made = create();
        bound.Add((section, name), made);
        order.Add(made);
        return made;
    }
}
