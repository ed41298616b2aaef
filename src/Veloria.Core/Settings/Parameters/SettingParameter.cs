using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>
/// One entry of the settings document seen as a value with a change event. The document stays the one store:
/// a parameter reads its entry each time, so a preset load, an import or a reset that replaces whole sections
/// needs no re-binding. <see cref="Changed"/> fires after the document holding the new value was saved.
/// </summary>
public abstract class SettingParameter
{
    readonly Func<JsonNode> document;
    string lastSeen;

    protected SettingParameter(Func<JsonNode> document, string section, string name)
    {
        this.document = document;
        Section = section;
        Name = name;
        lastSeen = Current.ToString();
    }

    public string Section { get; }

    public string Name { get; }

    /// <summary>Raised once per change of the stored value, whichever road the change took.</summary>
    public event Action? Changed;

    /// <summary>The whole entry ("type", "current", range, choices); a missing node where the document lacks it.</summary>
    public JsonNode Entry => document()["sections"][Section][Name];

    protected JsonNode Current => Entry["current"];

    /// <summary>Raises <see cref="Changed"/> when the stored value differs from the one seen last.</summary>
    internal void RaiseIfChanged()
    {
        var now = Current.ToString();
        if (now == lastSeen) return;
        lastSeen = now;
        Changed?.Invoke();
    }
}

/// <summary>A number entry ("current" a number, "from"/"to" its range).</summary>
public sealed class FloatParameter(Func<JsonNode> document, string section, string name) : SettingParameter(document, section, name)
{
    public float Value => Current.AsFloat;

    public float From => Entry["from"].AsFloat;

    public float To => Entry["to"].AsFloat;
}

/// <summary>A switch entry ("current" true or false).</summary>
public sealed class BoolParameter(Func<JsonNode> document, string section, string name) : SettingParameter(document, section, name)
{
    public bool Value => Current.AsBool;
}

/// <summary>A choice entry ("current" › "name" the chosen title, "current" › "value" its value, "all" the choices).</summary>
public sealed class ChoiceParameter(Func<JsonNode> document, string section, string name) : SettingParameter(document, section, name)
{
    public string Title => Current["name"].Value;

    public JsonNode ChoiceValue => Current["value"];
}
