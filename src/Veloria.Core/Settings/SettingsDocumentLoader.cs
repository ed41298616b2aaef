using System.Globalization;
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
        var preferences = platform.Preferences;
        var stored = preferences.GetString(SettingsKeys.Settings, NotAText);
        if (stored.Length == 0 || !preferences.HasKey(SettingsKeys.Settings)) return DefaultDocument(platform.Resources);

        if (preferences.GetInt(SettingsKeys.WasStartedAfter38) != 1)
            preferences.SetInt(SettingsKeys.WasStartedAfter38, 1);

        JsonNode? document = null;
        string? problem;
        if (ReferenceEquals(stored, NotAText))
        {
            // The store reads integers and floats as each other, so a float is the number's fullest form.
            stored = preferences.GetFloat(SettingsKeys.Settings).ToString("R", CultureInfo.InvariantCulture);
            problem = "the stored value is a number, not a text";
        }
        else problem = ProblemOf(stored, DefaultDocument(platform.Resources), out document);
        if (problem == null) return document!;

        recovered = true;
        platform.Log.Error("Stored settings are not readable (" + problem + "); starting from the default settings, " + KeepAside(platform, stored, keepsFiles));
        return DefaultDocument(platform.Resources);
    }

    /// <summary>
    /// Keeps a stored text that could not be used whole as "settings.broken-time.json" in the data folder, so the
    /// person can still recover what was in it; says in words where it went.
    /// </summary>
    public static string KeepAside(PlatformServices platform, string text, bool keepsFiles) =>
        keepsFiles ? KeepBrokenText(platform, text) : "the app keeps the stored value at its next start";

    // Returned by the store only when "settings" holds something other than a text.
    static readonly string NotAText = new(['\0']);

    /// <summary>Null when the text is a settings document: a JSON object whose "sections" object holds at least one of the default's sections.</summary>
    static string? ProblemOf(string text, JsonNode defaults, out JsonNode? document)
    {
        document = null;
        JsonNode parsed;
        try { parsed = JsonNode.Parse(text); }
        catch (JsonParseException e) { return e.Message; }
        if (!parsed.IsObject) return "the text is not a JSON object";
        // Without its sections the app would run with no fluid and store that state for every later start.
        var sections = parsed["sections"];
        if (!sections.IsObject) return "the text has no \"sections\" object";
        if (!sections.Keys.Any(defaults["sections"].HasKey)) return "the text has none of the settings sections";
        document = parsed;
        return null;
    }

    static string KeepBrokenText(PlatformServices platform, string text)
    {
        var folder = platform.Folders.PersistentDataPath;
        try
        {
            return "the stored value is kept as " + Path.GetFileName(KeptCopies.WriteText(folder, SettingsNames.BrokenDocumentStem, ".json", text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return "the stored value could not be kept in " + folder + ": " + e.Message;
        }
    }

    public static JsonNode DefaultDocument(IResources resources)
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
