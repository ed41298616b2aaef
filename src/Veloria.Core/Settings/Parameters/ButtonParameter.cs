using Veloria.Json;

namespace Veloria.Settings.Parameters;

/// <summary>A "button" entry: no value, only the command its "action" names.</summary>
public sealed class ButtonParameter(Func<JsonNode> entry, Action save, string section, string name) : SettingParameter(entry, save, section, name)
{
    public string Action => Entry["action"].Value;
}
