namespace Veloria.Settings;

/// <summary>Preferences-store keys of the settings document and its once-only flags; stored installations rely on these exact names.</summary>
public static class SettingsKeys
{
    /// <summary>The document's JSON text; empty or absent on the first start.</summary>
    public const string Settings = "settings";

    public const string WasStartedAfter38 = "wasStartedAfter38";
    public const string VisualizerHint = "visualizerHint";
    public const string TutorialHint = "tutorialHint";

    public const string SizeMigration = "sizeMigration";
    public const string VibMigration = "vibMigration";
    public const string PresetsMoved = "presetsMoved";
}

/// <summary>Names the document and the components use for things outside the document itself.</summary>
public static class SettingsNames
{
    /// <summary>The resource text of the default document.</summary>
    public const string DefaultDocument = "settings";

    /// <summary>The preset file that keeps the whole document as it was before the presets moved into files.</summary>
    public const string BackupPreset = "backup";

    /// <summary>An unreadable stored document is kept in the persistent data folder as this followed by its time and ".json".</summary>
    public const string BrokenDocumentStem = "settings.broken";

    /// <summary>The debug copy of the sections that the key S writes, as this followed by ".json".</summary>
    public const string DebugCopy = "Ziriv";

    /// <summary>The reduced scene that runs as the live wallpaper.</summary>
    public const string ReducedScene = "MainSimplified";
}
