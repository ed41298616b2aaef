using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.Presets;

/// <summary>
/// Returns the stored settings to the default document while keeping the user preset list; the preset files,
/// the preferences flags and the hints stay. Meant to run before a fluid scene loads, whose migrations then
/// run over the fresh document.
/// </summary>
public static class SettingsReset
{
    public static void Reset(PlatformServices platform)
    {
        var document = JsonNode.Parse(platform.Resources.GetText(SettingsNames.DefaultDocument)
            ?? throw new CustomException("The default settings document is missing from the resources"));
        var stored = platform.Preferences.GetString(SettingsKeys.Settings);
        if (stored.Length > 0)
        {
            try
            {
                var list = JsonNode.Parse(stored)["Presets"]["Choose ..."];
                if (list.IsObject) document["Presets"]["Choose ..."] = list.Clone();
            }
            catch (JsonParseException e)
            {
                // The list can't be read back; the default list is all there is to keep.
                platform.Log.Error("Stored settings are not readable (" + e.Message + "); the preset list is reset too");
            }
        }
        platform.Preferences.SetString(SettingsKeys.Settings, document.ToString());
    }
}
