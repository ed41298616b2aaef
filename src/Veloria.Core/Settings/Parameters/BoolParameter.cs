/*
 * Reads a switch live from the settings document and saves every set.
 */
using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>A "bool" entry: "current" true or false.</summary>
public sealed class BoolParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    public bool Value => Current.AsBool;

    public void Set(bool value)
    {
        // Written before Saved, whose save raises Changed only if the stored text differs.
        Entry["current"] = value;
        Saved();
    }
}
