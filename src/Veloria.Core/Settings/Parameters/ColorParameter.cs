using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>A "color" entry: "current" a colour text ("#RRGGBB").</summary>
public sealed class ColorParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    public string Value => Current.Value;

    public void Set(string hex)
    {
        Entry["current"] = hex;
        Saved();
    }
}
