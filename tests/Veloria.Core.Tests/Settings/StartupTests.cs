/*
 * Runs the settings' start-up against a store prepared beforehand and checks what it leaves in the
 * document, the preferences, the data folder, the scene and the screen. The order matters:
 * preferences, preset files and the wallpaper flag are set first, because the start-up has already
 * run when SettingsScene.Start returns. Tests that start twice do so on the same platform, so the
 * second start finds what the first one stored. Documents are compared by their text, which is
 * also the form they are stored in.
 */
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Tests.Fakes;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// Stands for one installation: its preferences and data folder outlive a single
    /// SettingsScene.Start, which makes a second start in the same test a later start of the same
    /// program.
    /// </summary>
    readonly TestPlatform platform = new();

    public void Dispose() => platform.Dispose();

    IPreferences Preferences => platform.Preferences;

    /// <summary>
    /// Null stands for a missing key, so a test can tell "nothing was stored" from an empty text
    /// that was.
    /// </summary>
    string? Stored => Preferences.HasKey(SettingsKeys.Settings) ? Preferences.GetString(SettingsKeys.Settings) : null;

    /// <summary>A document as an earlier run of this version stored it, with sunrays and UI vibration on.</summary>
    void StoreCurrentDocument(Action<JsonNode>? change = null)
    {
        // Both effects are turned on here so that a start which switches them off leaves a visible
        // trace. A change delegate runs after that and before the text is made, so it can override
        // them.
        var document = Default();
        document["sections"]["Sunrays"]["Enabled"]["current"] = true;
        document["sections"]["Others"]["UI Vibration"]["current"] = true;
        change?.Invoke(document);
        Preferences.SetString(SettingsKeys.Settings, document.ToString());
        // Marks the presets as already moved into files, as they would be after an earlier run;
        // without it the start would meet the document as one whose presets still have to move.
        Preferences.SetInt(SettingsKeys.PresetsMoved, 1);
    }

    [Fact]
    public void The_first_start_takes_the_default_document_upgrades_and_stores_it()
    {
        var scene = SettingsScene.Start(platform);

        var document = scene.Settings.settingsObj;
        // The stored text has to match the document as it stands after the hints switched effects
        // off. Storing before that step would leave the two apart.
        Assert.Equal(document.ToString(), Stored);
        Assert.False(document["sections"]["Sunrays"]["Enabled"]["current"].AsBool);
        Assert.False(document["sections"]["Others"]["UI Vibration"]["current"].AsBool);
        Assert.True(scene.VisualizerFeature.ActiveSelf);
        Assert.False(scene.Tutorial.ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(SettingsKeys.VisualizerHint));
        Assert.Equal(1, Preferences.GetInt(SettingsKeys.TutorialHint));
        // The mark belongs to later starts. The next test finds it at 1 once a document was
        // already stored.
        Assert.False(Preferences.HasKey(SettingsKeys.WasStartedAfter38));
        Assert.Equal(60, platform.Screen.TargetFrameRate);
        Assert.Equal(ScreenOrientation.AutoRotation, platform.Screen.Orientation);
        Assert.True(platform.Screen.AllowPortrait && platform.Screen.AllowLandscape);
        Assert.Equal(128f, scene.Sim.Solver.Complexity);
    }

    [Fact]
    public void A_later_start_marks_the_installation_and_stores_the_same_text_again()
    {
        StoreCurrentDocument();
        Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        Preferences.SetInt(SettingsKeys.TutorialHint, 1);
        var before = Stored;

        var scene = SettingsScene.Start(platform);

        // The start parses the stored text and writes it again, so this also holds the round trip
        // to account: order of members and form of numbers must survive unchanged.
        Assert.Equal(before, Stored);
        Assert.Equal(before, scene.Settings.settingsObj.ToString());
        Assert.Equal(1, Preferences.GetInt(SettingsKeys.WasStartedAfter38));
    }

    [Theory]
    // visualizerHint, tutorialHint, scene, wallpaper → tutorial shown, visualizer panel shown, sunrays off, UI vibration off
    [InlineData(0, 0, "Main", false, false, true, true, true)]
    [InlineData(1, 0, "Main", false, true, false, false, true)]
    [InlineData(1, 1, "Main", false, false, false, false, false)]
    [InlineData(0, 1, "Main", false, false, true, true, false)]
    [InlineData(0, 0, "MainSimplified", false, false, false, false, true)]
    [InlineData(0, 0, "Main", true, false, false, false, true)]
    public void Hints_show_once_and_switch_effects_off_at_the_first_start(
        int visualizerHint, int tutorialHint, string sceneName, bool wallpaper,
        bool tutorialShown, bool visualizerShown, bool sunraysOff, bool vibrationOff)
    {
        // In these rows sunrays go off exactly when the visualizer panel is shown, while UI
        // vibration goes off whenever the tutorial hint was still 0, shown or not. With hints 1
        // and 0 in "Main", for example, the tutorial appears, sunrays stay on and vibration goes
        // off.
        StoreCurrentDocument();
        Preferences.SetInt(SettingsKeys.VisualizerHint, visualizerHint);
        Preferences.SetInt(SettingsKeys.TutorialHint, tutorialHint);
        platform.Device.IsRunningAsWallpaper = wallpaper;

        var scene = SettingsScene.Start(platform, sceneName);

        var sections = scene.Settings.settingsObj["sections"];
        // At most one of the two panels is shown: with both hints at 0 the visualizer panel wins
        // and the tutorial stays hidden.
        Assert.Equal(tutorialShown, scene.Tutorial.ActiveSelf);
        Assert.Equal(visualizerShown, scene.VisualizerFeature.ActiveSelf);
        Assert.Equal(sunraysOff, !sections["Sunrays"]["Enabled"]["current"].AsBool);
        Assert.Equal(vibrationOff, !sections["Others"]["UI Vibration"]["current"].AsBool);
        // The visualizer hint is used up only by showing its panel. In the simplified scene or as
        // a wallpaper it stays 0, so a later start of the full app can still show it.
        Assert.Equal(visualizerShown ? 1 : visualizerHint, Preferences.GetInt(SettingsKeys.VisualizerHint));
        // The tutorial hint ends at 1 in every row, even where the tutorial was not shown, so it
        // does not come up at the next start.
        Assert.Equal(1, Preferences.GetInt(SettingsKeys.TutorialHint));
    }

    [Fact]
    public void As_a_wallpaper_nothing_is_stored_and_the_screen_stays_portrait()
    {
        // Parsing and writing the old text once puts it in the form the program itself would
        // store.
        Preferences.SetString(SettingsKeys.Settings, JsonNode.Parse(OldDocuments.Oldest).ToString());
        var before = Stored;
        // The flag has to be set before the start, which is where the upgrade, the move of presets
        // and the storing would otherwise happen.
        platform.Device.IsRunningAsWallpaper = true;

        var scene = SettingsScene.Start(platform, "MainSimplified");
        // The simulation asks for 60 frames per second at its creation; saving as a wallpaper must not.
        platform.Screen.TargetFrameRate = -1;
        scene.Settings.saveSettings();

        Assert.Equal(before, Stored);
        // Neither preset files nor a backup may appear, although this old document would give both
        // in the full app.
        Assert.Empty(folders());
        Assert.Equal(ScreenOrientation.Portrait, platform.Screen.Orientation);
        Assert.Equal(-1, platform.Screen.TargetFrameRate);
        Assert.False(scene.VisualizerFeature.ActiveSelf);
        // The marks of finished migrations must stay away too. If they were set while the old text
        // stays stored, the next start as a full app would take the work as done.
        Assert.False(Preferences.HasKey(SettingsKeys.PresetsMoved));
        Assert.False(Preferences.HasKey(SettingsKeys.SizeMigration));
        // The wallpaper still runs on the upgraded document.
        Assert.True(scene.Settings.settingsObj["sections"].HasKey("Output"));
        Assert.Equal(5f, scene.Sim.Solver.Vorticity);

        IReadOnlyList<string> folders() => platform.Folders.DataFileNames();
    }

    [Fact]
    public void The_first_start_as_a_wallpaper_stores_nothing_either()
    {
        platform.Device.IsRunningAsWallpaper = true;

        SettingsScene.Start(platform, "MainSimplified");

        // With no document stored beforehand, null shows that the defaults were not written
        // either.
        Assert.Null(Stored);
        Assert.Empty(platform.Folders.DataFileNames());
    }

    [Theory]
    [InlineData(new[] { "Cam", "BlackBackground" }, false)]
    [InlineData(new[] { "BlackBackground" }, true)]
    [InlineData(new[] { "Cam" }, true)]
    [InlineData(new string[0], true)]
    public void The_boot_scene_leftovers_are_removed(string[] present, bool logged)
    {
        // The message appears as soon as one of the two objects is missing. With only "Cam"
        // present, for example, it is logged and "Cam" is still removed, so a missing object must
        // not end the clean-up early.
        SettingsScene.Start(platform, bootObjects: present);

        Assert.Null(platform.Host.Find("Cam", includeInactive: true));
        Assert.Null(platform.Host.Find("BlackBackground", includeInactive: true));
        Assert.Equal(logged, platform.Log.Lines.Contains("Setting background causes problems"));
    }

    [Theory]
    [InlineData("{\"sections\": {")]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("42")]
    [InlineData("\"text\"")]
    public void An_unreadable_stored_document_is_kept_aside_and_the_defaults_take_over(string broken)
    {
        Preferences.SetString(SettingsKeys.Settings, broken);
        Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        Preferences.SetInt(SettingsKeys.TutorialHint, 1);
        // One preset file and one file that is not a preset, to see which of them the recovered
        // list takes up.
        File.WriteAllText(platform.Folders.DataFile("Mine.json"), "{\"Fluid\":{}}");
        File.WriteAllText(platform.Folders.DataFile("backup.json"), "earlier backup");

        var scene = SettingsScene.Start(platform);

        // The name carries eight digits, a dash and six digits. Single also fails if one start
        // leaves two copies.
        var kept = Assert.Single(platform.Folders.DataFileNames(), n => n.StartsWith("settings.broken-", StringComparison.Ordinal));
        Assert.Matches(@"^settings\.broken-\d{8}-\d{6}\.json$", kept);
        Assert.Equal(broken, File.ReadAllText(platform.Folders.DataFile(kept)));
        var error = Assert.Single(platform.Log.Errors, e => e.StartsWith("Stored settings are not readable", StringComparison.Ordinal));
        // The log has to name the very file, so that the text can be found again from the message.
        Assert.EndsWith("kept as " + kept, error);
        // The defaults, with the person's preset files back in the list the unreadable text held.
        var expected = Default();
        // "Mine" alone is added: neither backup.json nor the kept copy may turn up as a preset in
        // the menu.
        expected["Presets"]["Choose ..."]["all"].Add(new JsonObject { ["name"] = "Mine" });
        Assert.Equal(expected.ToString(), scene.Settings.settingsObj.ToString());
        Assert.Equal(expected.ToString(), Stored);
        Assert.Equal("{\"Fluid\":{}}", File.ReadAllText(platform.Folders.DataFile("Mine.json")));
        Assert.Equal("earlier backup", File.ReadAllText(platform.Folders.DataFile("backup.json")));
        // The names come in ordinal order, in which "M" sorts before "b" and "s".
        Assert.Equal(["Mine.json", "backup.json", kept], platform.Folders.DataFileNames());
    }

    [Fact]
    public void Each_unreadable_start_keeps_its_own_copy()
    {
        // "{}" is valid JSON but has no "sections", so it is kept aside like the two broken texts.
        var texts = new[] { "first broken", "second broken", "{}" };
        foreach (var text in texts)
        {
            // The start before has replaced the stored text with the defaults, so a bad text has
            // to be put in again each time.
            Preferences.SetString(SettingsKeys.Settings, text);
            SettingsScene.Start(platform);
        }

        var kept = platform.Folders.DataFileNames().Where(n => n.StartsWith("settings.broken-", StringComparison.Ordinal)).ToList();
        // Starts in quick succession must still get different file names, because a shared name
        // would lose a text. Both sides are sorted, since the order of the names need not follow
        // the order of the starts.
        Assert.Equal(texts.Order(StringComparer.Ordinal), kept.Select(n => File.ReadAllText(platform.Folders.DataFile(n))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void An_old_installation_is_upgraded_and_its_presets_move_into_files_once()
    {
        Preferences.SetString(SettingsKeys.Settings, OldDocuments.Oldest);
        Preferences.SetInt(SettingsKeys.VisualizerHint, 1);
        Preferences.SetInt(SettingsKeys.TutorialHint, 1);

        var scene = SettingsScene.Start(platform);

        Assert.Equal(["My Swirl.json", "Sunset.json", "backup.json"], platform.Folders.DataFileNames());
        Assert.Equal(scene.Settings.settingsObj.ToString(), Stored);
        var stored = JsonNode.Parse(Stored!);
        // The list is left with the names, and the chosen preset stays chosen. What the presets
        // held now lies in the files.
        AssertJson("""{"all":[{"name":"Sunset"},{"name":"My Swirl"}],"current":{"name":"My Swirl"}}""", stored["Presets"]["Choose ..."]);
        Assert.Equal("Others", SectionNames(stored).Last());

        // The moved presets are not written again at the next start.
        File.Delete(platform.Folders.DataFile("backup.json"));
        // Deleting backup.json first is what makes a repeated move visible: it would write that
        // file again, while rewritten preset files would look the same.
        SettingsScene.Start(platform);
        Assert.Equal(["My Swirl.json", "Sunset.json"], platform.Folders.DataFileNames());
    }
}
