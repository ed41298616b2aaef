using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>
/// The typed view of the settings document that features bind to instead of reading string paths on every
/// change. One object per entry, so every subscriber of an entry shares its event. The owner calls
/// <see cref="RaiseChanges"/> after each save; only entries someone asked for are compared.
/// </summary>
public sealed class SettingsParameters(Func<JsonNode> document)
{
    readonly Dictionary<(string Section, string Name), SettingParameter> bound = [];
    readonly List<SettingParameter> order = [];

    public FloatParameter Float(string section, string name) => Get(section, name, () => new FloatParameter(document, section, name));

    public BoolParameter Bool(string section, string name) => Get(section, name, () => new BoolParameter(document, section, name));

    public ChoiceParameter Choice(string section, string name) => Get(section, name, () => new ChoiceParameter(document, section, name));

    /// <summary>Raises the change of every bound entry whose value differs from the one seen at its last change.</summary>
    public void RaiseChanges()
    {
        // A handler may bind a further entry; it starts from the value it sees, so it needs no event now.
        for (var i = 0; i < order.Count; i++) order[i].RaiseIfChanged();
    }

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
