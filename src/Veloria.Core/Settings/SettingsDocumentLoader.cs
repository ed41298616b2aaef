using Veloria.Json;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Settings;

/// <summary>Reads the stored settings document, or the default one on the first start or when the stored text is unusable.</summary>
internal static class SettingsDocumentLoader
{
    /// <param name="keepsFiles">False as a wallpaper, which writes nothing; the full app keeps the broken text at its next start.</param>
    /// <param name="recovered">True when a stored text existed but could not be used.</param>
    public static JsonNode Load(PlatformServices platform, bool keepsFiles, out bool recovered)
    {
        recovered = false;
        var stored = platform.Preferences.GetString(SettingsKeys.Settings);
        if (stored.Length == 0) return DefaultDocument(platform.Resources);

        if (platform.Preferences.GetInt(SettingsKeys.WasStartedAfter38) != 1)
            platform.Preferences.SetInt(SettingsKeys.WasStartedAfter38, 1);

        string problem;
        try
        {
            var document = JsonNode.Parse(stored);
            if (document.IsObject) return document;
            problem = "the text is not a JSON object";
        }
        catch (JsonParseException e)
        {
            problem = e.Message;
        }

        recovered = true;
        platform.Log.Error("Stored settings are not readable (" + problem + "); starting from the default settings, the old text is kept as " + SettingsNames.BrokenDocumentFile);
        if (keepsFiles) KeepBrokenText(platform, stored);
        return DefaultDocument(platform.Resources);
    }

    static void KeepBrokenText(PlatformServices platform, string text)
    {
        var path = Path.Combine(platform.Folders.PersistentDataPath, SettingsNames.BrokenDocumentFile);
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            platform.Log.Error("Unreadable settings could not be kept in " + path + ": " + e.Message);
        }
    }

    static JsonNode DefaultDocument(IResources resources)
    {
        var text = resources.GetText(SettingsNames.DefaultDocument)
            ?? throw new CustomException("The default settings document is missing from the resources");
        try
        {
            var document = JsonNode.Parse(text);
            if (document.IsObject) return document;
        }
        catch (JsonParseException e)
        {
            throw new CustomException("The default settings document is not valid JSON", e);
        }
        throw new CustomException("The default settings document is not a JSON object");
    }
}
