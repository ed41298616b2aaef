using Veloria.Engine;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings.Parameters;

namespace Veloria.Settings;

/// <summary>
/// Owns the settings document of a fluid scene. At creation it loads the stored document (or the default
/// one) and upgrades it; every change elsewhere ends in <see cref="saveSettings"/>.
/// Other components keep a reference to this component and read and write <see cref="settingsObj"/> directly.
/// </summary>
public sealed class NavierStokesSettings : Component
{
    /// <summary>The settings document: "sections", "Presets", the random section flags and the section expansion flags.</summary>
    public JsonNode settingsObj = new JsonObject();

    SettingsParameters? parameters;

    /// <summary>
    /// Typed entries of <see cref="settingsObj"/> with change events, raised by <see cref="saveSettings"/>: features
    /// and menu rows bind here rather than reading string paths. Storing the document is its first subscriber.
    /// </summary>
    public SettingsParameters Parameters => parameters ??= CreateParameters();

    SettingsParameters CreateParameters()
    {
        var made = new SettingsParameters(() => settingsObj);
        made.DocumentChanged += storeDocument;
        made.DocumentChanged += KeepFullFrameRate;
        return made;
    }

    /// <summary>Shown by the start-up hint once the visualizer panel has been seen.</summary>
    public SceneObject? tutorial;

    /// <summary>Introduces the music visualizer; shown once, at the first start of the full app.</summary>
    public SceneObject? visualizerFeature;

    /// <summary>Pressure sweeps per solver step where the scene chooses none.</summary>
    public const int DefaultPressureIterations = 10;

    /// <summary>
    /// Pressure sweeps per solver step, each one red-black over-relaxed pass over the grid (the first also works
    /// out the divergence); 0 runs none. The main scene sets its own count.
    /// </summary>
    public int PressureIterations = DefaultPressureIterations;

    /// <summary>Whether the once-only Android upgrades apply; the scene or a test may override the platform's answer.</summary>
    public bool RunsOnAndroid { get; set; } = OperatingSystem.IsAndroid();

    bool IsWallpaper => Platform.Device.IsRunningAsWallpaper;

    bool IsReducedScene => Host.ActiveScene?.Name.Contains(SettingsNames.ReducedScene, StringComparison.Ordinal) ?? false;

    IPreferences Preferences => Platform.Preferences;

    protected internal override void Awake()
    {
        var wallpaper = IsWallpaper;

        SetOrientation(wallpaper);
        RemoveBootLeftovers();

        settingsObj = SettingsDocumentLoader.Load(Platform, keepsFiles: !wallpaper, out var recovered);
        // The upgrades store the document they made, so the text as it was is taken before they run.
        storedAtStart = recovered ? null : Preferences.GetString(SettingsKeys.Settings, "");
        ApplyFirstStartHints(wallpaper);

        runMigrations(settingsObj);

        // As a wallpaper the document is never stored, so the presets stay in it until the full app moves them.
        if (!wallpaper && Preferences.GetInt(SettingsKeys.PresetsMoved) != 1) MovePresetsOnce(recovered);
        if (!wallpaper && UnlistedPresets.AddBack(settingsObj, new PresetFiles(Platform.Folders, Log), Log)) saveSettings();

        refreshAutopilot();
    }

    /// <summary>
    /// The one call after a change of the document: its subscribers store it (not as a wallpaper), then every bound
    /// entry that changed raises its change, which the simulation, its effects and random mode follow.
    /// </summary>
    public void saveSettings() => Parameters.Save();

    /// <summary>
    /// Writes the document's text to the preferences store at once, so a crash loses no change (not as a
    /// wallpaper, whose document is never stored). The root flags that nothing running reads (section
    /// expansion, shuffle switches) are stored with this alone.
    /// </summary>
    public void storeDocument()
    {
        if (!IsWallpaper) Preferences.SetString(SettingsKeys.Settings, settingsObj.ToString());
    }

    // A change is shown at the full rate again; the simulation and its effects follow their own entries' changes.
    void KeepFullFrameRate()
    {
        if (!IsWallpaper && Platform.Screen.TargetFrameRate != 60) Platform.Screen.TargetFrameRate = 60;
    }

    /// <summary>Upgrades <paramref name="settings"/> (always this component's own document), mends what no reader could use, and saves.</summary>
    public void runMigrations(JsonNode settings)
    {
        new SettingsMigrations(Platform.Resources, Preferences, Log, RunsOnAndroid, storesDocument: !IsWallpaper).Run(settings);
        // After the upgrades, which widen some ranges an older value may already use.
        var repair = new SettingsRepair(DefaultDocument, Log);
        repair.Repair(settings);
        // A preset's bad values stay in its file; the stored document's only here, until this save replaces them.
        if (repair.Discarded && storedAtStart is { Length: > 0 } stored)
            Log.Error("Stored settings held values of the wrong kind, replaced by the defaults; "
                + SettingsDocumentLoader.KeepAside(Platform, stored, keepsFiles: !IsWallpaper));
        storedAtStart = null;
        saveSettings();
    }

    // The stored document's text while the start-up upgrades and mends it; null after.
    string? storedAtStart;

    JsonNode? defaultDocument;

    /// <summary>The shipped default document, parsed once; read it, never change it (clone what is taken from it).</summary>
    public JsonNode DefaultDocument => defaultDocument ??= SettingsDocumentLoader.DefaultDocument(Platform.Resources);

    /// <summary>Moves the presets that older versions kept inside the document into preset files, once per installation.</summary>
    public void movePresets() =>
        new PresetMover(new PresetFiles(Platform.Folders, Log), Preferences, Log).Move(settingsObj);

    /// <summary>The autopilot state that the document asked for at the last <see cref="refreshAutopilot"/>.</summary>
    public AutopilotChoice Autopilot { get; private set; }

    /// <summary>
    /// Raised by <see cref="refreshAutopilot"/> with the whole "Autopilot" section: at the start, after a preset
    /// load and an import. The autopilot applies it; a person's edit of one row reaches it through that row.
    /// </summary>
    public event Action<AutopilotChoice>? AutopilotChosen;

    /// <summary>Brings the autopilot in line with the "Autopilot" section.</summary>
    public void refreshAutopilot()
    {
        Autopilot = AutopilotChoice.From(settingsObj);
        AutopilotChosen?.Invoke(Autopilot);
    }

    void MovePresetsOnce(bool recovered)
    {
        // A recovered start holds only the default document, which has no presets; a move would replace
        // the backup of the user's real document with the defaults.
        if (recovered)
        {
            Preferences.SetInt(SettingsKeys.PresetsMoved, 1);
            return;
        }
        movePresets();
        // The move's flag is stored at once; storing the document with it means an app that ends before
        // the next change cannot come back with the old preset list.
        saveSettings();
    }

    void SetOrientation(bool wallpaper)
    {
        var screen = Platform.Screen;
        if (wallpaper)
        {
            screen.Orientation = ScreenOrientation.Portrait;
            return;
        }
        screen.AllowPortrait = true;
        screen.AllowLandscape = true;
        screen.Orientation = ScreenOrientation.AutoRotation;
    }

    // The boot scene's camera and black cover stay loaded under the fluid scene until removed here; a fluid
    // scene started without the boot scene has neither, which is only logged.
    void RemoveBootLeftovers()
    {
        var cam = Host.Find("Cam");
        var cover = Host.Find("BlackBackground");
        if (cam != null)
        {
            cam.SetActive(false);
            cam.Destroy();
        }
        cover?.Destroy();
        if (cam == null || cover == null) Log.Info("Setting background causes problems");
    }

    void ApplyFirstStartHints(bool wallpaper)
    {
        var visualizerHint = Preferences.GetInt(SettingsKeys.VisualizerHint);
        var tutorialHint = Preferences.GetInt(SettingsKeys.TutorialHint);

        if (visualizerHint == 1 && tutorialHint == 0) tutorial?.SetActive(true);

        if (visualizerHint == 0 && !IsReducedScene && !wallpaper)
        {
            Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
            visualizerFeature?.SetActive(true);
            SetCurrentIfPresent("Sunrays", "Enabled", false);
        }

        if (tutorialHint == 0) SetCurrentIfPresent("Others", "UI Vibration", false);
        Preferences.SetInt(SettingsKeys.TutorialHint, 1);
    }

    // Writing into an absent entry would create a typeless one that hides the entry the upgrades add.
    void SetCurrentIfPresent(string section, string parameter, bool value)
    {
        var entry = settingsObj["sections"][section][parameter];
        if (entry.IsObject) entry["current"] = value;
    }
}
