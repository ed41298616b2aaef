using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>
/// One entry of the settings document seen as a value with change events. The document stays the one store:
/// a parameter reads its entry each time, so a preset load, an import or a reset that replaces whole sections
/// needs no re-binding. A parameter's <c>Set</c> writes the entry in the document's own form and saves it.
/// </summary>
public abstract class SettingParameter
{
    readonly Func<JsonNode> entry;
    readonly Action save;
    string lastSeen;

    protected SettingParameter(Func<JsonNode> entry, Action save, string section, string name)
    {
        this.entry = entry;
        this.save = save;
        Section = section;
        Name = name;
        lastSeen = Current.ToString();
    }

    public string Section { get; }

    public string Name { get; }

    /// <summary>
    /// Raised once per change of the stored value, whichever road the change took (a row, a preset load, a
    /// reroll, a dropped file), after the document holding it was saved.
    /// </summary>
    public event Action? Changed;

    /// <summary>
    /// Raised after a change made through this parameter's <c>Set</c> (a menu row) was saved, after
    /// <see cref="Changed"/>. What a person's change sets going at once binds here: the roads that replace many
    /// values together (a preset load, a reroll) apply what they change themselves, once, when they are done.
    /// </summary>
    public event Action? Edited;

    /// <summary>The whole entry ("type", "current", range, choices); a missing node where the document lacks it.</summary>
    public JsonNode Entry => entry();

    protected JsonNode Current => Entry["current"];

    /// <summary>Saves the document after this parameter wrote its entry, then tells who follows a person's changes.</summary>
    protected void Saved()
    {
        save();
        Edited?.Invoke();
    }

    /// <summary>Raises <see cref="Changed"/> when the stored value differs from the one seen last.</summary>
    internal void RaiseIfChanged()
    {
        var now = Current.ToString();
        if (now == lastSeen) return;
        lastSeen = now;
        Changed?.Invoke();
    }
}
