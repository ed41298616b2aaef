/*
 * Runs SettingsMigrations over old and hand-altered settings documents and checks the upgraded
 * tree, the preferences and the log. Run is the one way in: it parses text into a fresh tree,
 * upgrades that tree in place and returns it with the preferences and log used. The tests on the
 * oldest document share one upgraded copy, while the others edit a fresh default document and pass
 * its text. Preferences stand for an installation, so two runs given the same ones show what a
 * once-only flag does, and a run without any starts as a new installation.
 */
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Storage;
using Veloria.Tests.Fakes;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public class MigrationTests
{
    /// <summary>
    /// Preferences is the very object the run used, so a test can read the flags it left there or
    /// hand it to a further run.
    /// </summary>
    sealed record Upgrade(JsonNode Document, MemoryPreferences Preferences, MemoryLog Log);

    /// <summary>
    /// The defaults describe a non-Android app on a new installation that has the shipped fragments
    /// and stores its document. A test names only the condition it varies.
    /// </summary>
    static Upgrade Run(string text, bool android = false, MemoryPreferences? preferences = null, IResources? resources = null, bool storesDocument = true)
    {
        // Parsing here gives the run a tree of its own. The upgrade changes that tree in place,
        // and a caller's JsonNode stays as it was because only its text came in.
        var document = JsonNode.Parse(text);
        preferences ??= new MemoryPreferences();
        var log = new MemoryLog();
        new SettingsMigrations(resources ?? new EmbeddedResources(), preferences, log, android, storesDocument).Run(document);
        return new Upgrade(document, preferences, log);
    }

    /// <summary>
    /// Upgraded once and then shared, so tests must only read it: a write here would change what
    /// other tests see, depending on their order. If this run throws, each test that reads the
    /// field fails, not just one.
    /// </summary>
    static readonly Upgrade Oldest = Run(OldDocuments.Oldest);

    /// <summary>
    /// Paths are walked by Documents.At, so the 2 in "Resolution/all/2/value" is the third entry.
    /// Values such as 0.4000000059604645 are a single-precision 0.4 widened to double. A "null" row
    /// tells what the path reads as, not that the key is gone: FPS is still among the keys of
    /// Others in the next test.
    /// </summary>
    [Theory]
    [InlineData("sections/Bloom/Amplify saturation", "null")]
    [InlineData("sections/Fluid/Vorticity/to", "150")]
    [InlineData("sections/Fluid/Size", """{"type":"float","current":0.4000000059604645,"from":0.05,"to":1}""")]
    [InlineData("sections/Sunrays/Density/from", "-0.3")]
    [InlineData("sections/Fluid/Resolution/all/2/value", "1536")]
    [InlineData("sections/Fluid/Complexity/all", """[{"name":"Low","value":64},{"name":"Fairly Low","value":96},{"name":"Medium","value":128},{"name":"Fairly high","value":192},{"name":"High","value":256}]""")]
    [InlineData("sections/Fluid/Complexity/current", """{"name":"Medium","value":128}""")]
    [InlineData("sections/Fluid/Invert direction", """{"current":false,"type":"bool"}""")]
    [InlineData("sections/Fluid/Movement durability", """{"from":0.20000000298023224,"to":2,"current":0.9900000095367432,"type":"float"}""")]
    [InlineData("sections/Fluid/Force durability/current", "1")]
    [InlineData("sections/Fluid/Warp", """{"current":false,"type":"bool"}""")]
    [InlineData("sections/Color/Type/all/3", """{"name":"Random Time","value":"Random Time"}""")]
    [InlineData("sections/Color/Type/all/4", """{"name":"Pos. based gradient","value":"Pos. based gradient"}""")]
    [InlineData("sections/Sunrays/Weight", """{"type":"float","current":1,"from":0.1,"to":1}""")]
    [InlineData("sections/Bloom/Intensity/current", "0.800000011920929")]
    [InlineData("sections/Bloom/Spotlight", """{"current":false,"type":"bool","showIfName":"Enabled","showIfValue":true}""")]
    [InlineData("sections/Bloom/Bloom radial", """{"current":false,"type":"bool","showIfName":"Enabled","showIfValue":true}""")]
    [InlineData("sections/Others/Record button", """{"current":false,"type":"bool"}""")]
    [InlineData("sections/Others/Tap menu", """{"current":false,"type":"bool"}""")]
    [InlineData("sections/Others/UI Vibration", """{"current":true,"type":"bool"}""")]
    [InlineData("sections/Others/UI Sound", """{"current":true,"type":"bool"}""")]
    [InlineData("sections/Others/FPS", "null")]
    [InlineData("sections/Live Wallpaper", """{"Set LWP":{"type":"button","name":"Apply","action":"Apply"},"Stop LWP":{"type":"button","name":"Remove","action":"Remove"}}""")]
    [InlineData("sections/Kaleidoscope", """{"Segments":{"type":"float","current":0,"from":0,"to":10}}""")]
    [InlineData("sections/Particles/Enabled/current", "true")]
    [InlineData("sections/Pixelation/Enabled/current", "false")]
    [InlineData("sections/Neon/Enabled/current", "true")]
    [InlineData("sections/Fluid/Speed", """{"type":"float","current":1,"from":0.1,"to":2}""")]
    public void The_oldest_document_is_upgraded_entry_by_entry(string path, string expected) =>
        AssertJson(expected, At(Oldest.Document, path));

    /// <summary>
    /// Sequences are compared in order, so a section with the right content in the wrong place
    /// fails here although the entry-by-entry test passes.
    /// </summary>
    [Fact]
    public void The_oldest_document_gains_the_later_sections_before_Others()
    {
        // Others has to stay last, which means a new section must be inserted before it and not
        // simply appended.
        Assert.Equal(
            ["Fluid", "Color", "Bloom", "Sunrays", "Particles", "Chromatic Abb.", "Pixelation", "Neon", "Background", "Device", "Autopilot",
             "Music", "Scanlines", "Live Wallpaper", "Motion", "Kaleidoscope", "Shake", "Random", "Lightning", "Output", "Others"],
            SectionNames(Oldest.Document));
        Assert.Equal(
            ["Speed", "Intensity", "Durability", "Force durability", "Movement durability", "Splat Force", "Size", "Vorticity",
             "Complexity", "Resolution", "Borders", "Nuances", "Invert direction", "Warp"],
            Oldest.Document["sections"]["Fluid"].Keys);
        Assert.Equal(["Screenshot button", "FPS", "Record button", "Record quality", "Tap menu", "Record format", "UI Vibration", "UI Sound"],
            Oldest.Document["sections"]["Others"].Keys);
    }

    /// <summary>
    /// The second column is a resource name, optionally followed by a path inside that resource,
    /// for upgrades that take only a part of a fragment.
    /// </summary>
    [Theory]
    [InlineData("sections/Music", "musicWithVisualizer")]
    [InlineData("sections/Scanlines", "crt")]
    [InlineData("sections/Shake", "shake")]
    [InlineData("sections/Random", "random")]
    [InlineData("sections/Lightning", "lightning")]
    [InlineData("sections/Motion", "motion_new")]
    [InlineData("sections/Output", "ndi")]
    [InlineData("sections/Color/Pos. based gradient", "posBasedGrad")]
    [InlineData("sections/Color/Color mixing", "colorColorMixing")]
    [InlineData("sections/Others/Record quality", "recorderQuality")]
    [InlineData("sections/Others/Record format", "recordFormat")]
    [InlineData("sections/Background/NDI Sender", "backgroundNDI/NDI Sender")]
    [InlineData("sections/Background/Reactive", "backgroundNDI/Reactive")]
    [InlineData("sections/Background/Intensity", "backgroundNDI/Intensity")]
    [InlineData("sections/Background/Type/all", "backgroundNDI/Type/all")]
    [InlineData("Presets/Predefined", "predefinedPresets")]
    public void The_oldest_document_takes_the_shipped_fragments(string path, string fragment)
    {
        // The limit of 2 splits at the first slash only: "backgroundNDI/Type/all" gives
        // "backgroundNDI" and "Type/all", and the rest stays a path for At.
        var parts = fragment.Split('/', 2);
        var expected = parts.Length == 1 ? Parse(fragment) : At(Parse(parts[0]), parts[1]);
        AssertJson(expected.ToString(), At(Oldest.Document, path));
    }

    [Fact]
    public void The_oldest_document_keeps_its_particle_switch_while_its_section_is_renewed()
    {
        // Only the keys are compared with the fragment, in order, because the stored value of
        // Enabled is kept and may differ from the one the fragment brings.
        var particles = Oldest.Document["sections"]["Particles"];
        Assert.True(particles["Enabled"]["current"].AsBool);
        Assert.Equal(Parse("particles_new").Keys, particles.Keys);
    }

    [Fact]
    public void The_oldest_document_gets_every_random_section_flag_with_four_on()
    {
        // The flags lie at the root of the document, not under "sections", and their keys are
        // "Random" plus the section name as it stands, as in "RandomChromatic Abb." with its space
        // and dot.
        var on = new[] { "Fluid", "Color", "Bloom", "Sunrays" };
        var off = new[] { "Particles", "Background", "Chromatic Abb.", "Pixelation", "Scanlines", "Motion", "Kaleidoscope" };
        Assert.All(on, s => Assert.True(Oldest.Document["Random" + s].Matches(true)));
        Assert.All(off, s => Assert.True(Oldest.Document["Random" + s].Matches(false)));
    }

    [Fact]
    public void Upgrades_leave_user_presets_and_their_sections_alone()
    {
        // The old text is parsed again because the shared copy is already upgraded. Predefined,
        // the neighbour of this entry, does get replaced, so the two must not be treated alike.
        AssertJson(JsonNode.Parse(OldDocuments.Oldest)["Presets"]["Choose ..."].ToString(), Oldest.Document["Presets"]["Choose ..."]);
    }

    [Fact]
    public void A_second_run_changes_nothing_and_the_once_only_flags_stay_set()
    {
        // The first run must have left this flag set, or the second run below would prove nothing
        // about it.
        Assert.Equal(1, Oldest.Preferences.GetInt(SettingsKeys.SizeMigration));
        // Handing over the same preferences makes this a later start of the same installation,
        // with the upgraded document read back from its text.
        var again = Run(Oldest.Document.ToString(), preferences: Oldest.Preferences);
        Assert.Equal(Oldest.Document.ToString(), again.Document.ToString());
        // An empty log shows that the second run found nothing to report, besides leaving the text
        // equal.
        Assert.Empty(again.Log.Lines);
    }

    [Fact]
    public void A_document_with_five_visual_modes_gains_the_hit_mode_and_the_later_music_entries()
    {
        var current = Default();
        var music = Run(OldDocuments.WithFiveVisualModes(current.ToString())).Document["sections"]["Music"];

        // Index 5 is the sixth entry, while its value is 6 because the modes count from 1. That
        // value is what the third condition below tests.
        AssertJson("""{"name":"Hit","value":6}""", music["Visual mode"]["all"][5]);
        // Size and Threshold share this tail: they are shown only with Visualizer and Enabled on
        // and Visual mode at 6, the Hit mode. If Hit got another value, both conditions would have
        // to follow.
        const string hitCondition = "\"showIfName\":\"Visualizer\",\"showIfValue\":true,\"showIfName2\":\"Enabled\",\"showIfValue2\":true,\"showIfName3\":\"Visual mode\",\"showIfValue3\":6";
        AssertJson("""{"from":0.01,"to":2,"current":1,"type":"float",""" + hitCondition + "}", music["Size"]);
        AssertJson("""{"from":0.1,"to":0.8,"current":0.2,"type":"float",""" + hitCondition + "}", music["Threshold"]);
        foreach (var (key, fragment) in (ReadOnlySpan<(string, string)>)[("2nd instrument", "secondInstrument"), ("1st instrument", "firstInstrument"),
                     ("Tempo", "musicTempo"), ("Octave shift", "octaveShift"), ("Sync freq.", "syncFreq")])
            AssertJson(Text(fragment), music[key]);
        // The order of arrival counts, including the 2nd instrument coming before the 1st.
        Assert.Equal(["2nd instrument", "1st instrument", "Size", "Threshold", "Tempo", "Octave shift", "Sync freq."], music.Keys.TakeLast(7));
    }

    [Fact]
    public void A_document_from_before_the_desktop_source_and_beat_sync_gains_both_once_and_in_their_places()
    {
        var before = Default();
        var music = before["sections"]["Music"];
        // Index 4 is the fifth source, Desktop, so the list is left with the four older ones.
        music["Source"]["all"].RemoveAt(4);
        music.Remove("Beat sync");

        var upgraded = Run(before.ToString()).Document;
        var shipped = Default()["sections"]["Music"];

        Assert.Equal(["Preset", "Files", "iTunes", "Mic.", "Desktop"], upgraded["sections"]["Music"]["Source"]["all"].Select(c => c["name"].Value));
        // Comparing all keys with the shipped order shows that Beat sync returns to its place and
        // not to the end.
        Assert.Equal(shipped.Keys, upgraded["sections"]["Music"].Keys);
        AssertJson(shipped["Beat sync"].ToString(), upgraded["sections"]["Music"]["Beat sync"]);
        // This repeat gets new preferences, so no flag can hold it back: the upgrade must see from
        // the document itself that both entries are there.
        Assert.Equal(upgraded.ToString(), Run(upgraded.ToString()).Document.ToString());
    }

    [Fact]
    public void A_document_without_the_sound_controls_gains_them_beside_their_rows_and_keeps_what_it_has()
    {
        var stored = Default();
        var music = stored["sections"]["Music"];
        music.Remove("Output device");
        music.Remove("Microphone");
        // A volume the user already set stays as it is.
        music["Volume"]["current"] = 0.3;
        // The text is taken before the run, so the later comparison covers the whole Volume entry
        // and not just its current value.
        var volume = music["Volume"].ToString();

        var upgraded = Run(stored.ToString()).Document["sections"]["Music"];

        var keys = upgraded.Keys.ToList();
        Assert.Equal(["Enabled", "Volume", "Output device"], keys.Take(3));
        // Microphone must follow Load file directly. Its position is worked out from that
        // neighbour, so entries added elsewhere in the section do not break the check.
        Assert.Equal(keys.IndexOf("Load file") + 1, keys.IndexOf("Microphone"));
        AssertJson(volume, upgraded["Volume"]);
        AssertJson(Parse("soundControls")["Output device"].ToString(), upgraded["Output device"]);
        // Two runs in a row, each with new preferences, must end where one run ends, so neither
        // control is inserted twice.
        var again = Run(Run(stored.ToString()).Document.ToString()).Document["sections"]["Music"];
        Assert.Equal(upgraded.ToString(), again.ToString());
    }

    /// <summary>
    /// The ends 10 and 40 are widened to 150. An end of 60 is not one of the old ones and is kept,
    /// and 150 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(10, 150)]
    [InlineData(40, 150)]
    [InlineData(60, 60)]
    [InlineData(150, 150)]
    public void The_vorticity_range_grows_only_from_its_old_ends(double oldEnd, double newEnd)
    {
        var document = Default();
        document["sections"]["Fluid"]["Vorticity"]["to"] = oldEnd;
        Assert.Equal(newEnd, Run(document.ToString()).Document["sections"]["Fluid"]["Vorticity"]["to"].AsDouble);
    }

    [Fact]
    public void The_splat_size_is_raised_once_per_installation()
    {
        var document = Default();
        document["sections"]["Fluid"]["Size"]["current"] = 0.24;
        var preferences = new MemoryPreferences();

        // Both runs get the same text and the same preferences. The first raises 0.24 to 0.4 and
        // sets the flag; the second finds the flag and must leave 0.24 alone, as for an old preset
        // loaded later.
        var first = Run(document.ToString(), preferences: preferences);
        var fromOldPreset = Run(document.ToString(), preferences: preferences);

        Assert.Equal(0.4f, first.Document["sections"]["Fluid"]["Size"]["current"].AsFloat);
        Assert.Equal(0.24, fromOldPreset.Document["sections"]["Fluid"]["Size"]["current"].AsDouble);
    }

    /// <summary>
    /// The columns are platform, flag before, vibration after and flag after, starting from
    /// vibration on. With flag 0 Android turns it off and sets 1; with flag 1 the user's choice
    /// stands; elsewhere neither the value nor the flag moves.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, 1)]
    [InlineData(true, 1, true, 1)]
    [InlineData(false, 0, true, 0)]
    public void UI_vibration_is_switched_off_once_on_Android(bool android, int flagBefore, bool vibrationAfter, int flagAfter)
    {
        var document = Default();
        document["sections"]["Others"]["UI Vibration"]["current"] = true;
        var preferences = new MemoryPreferences();
        preferences.SetInt(SettingsKeys.VibMigration, flagBefore);

        var upgraded = Run(document.ToString(), android, preferences);

        Assert.Equal(vibrationAfter, upgraded.Document["sections"]["Others"]["UI Vibration"]["current"].AsBool);
        Assert.Equal(flagAfter, preferences.GetInt(SettingsKeys.VibMigration));
    }

    [Fact]
    public void As_a_wallpaper_the_once_only_upgrades_act_without_using_up_their_flags()
    {
        var document = Default();
        document["sections"]["Fluid"]["Size"]["current"] = 0.24;
        document["sections"]["Others"]["UI Vibration"]["current"] = true;

        // With storesDocument false the upgraded values live only in this run's document. Setting
        // the flags would make a later run that does store the document skip the upgrades.
        var upgraded = Run(document.ToString(), android: true, storesDocument: false);

        Assert.Equal(0.4f, upgraded.Document["sections"]["Fluid"]["Size"]["current"].AsFloat);
        Assert.False(upgraded.Document["sections"]["Others"]["UI Vibration"]["current"].AsBool);
        // HasKey is stricter than reading the number, since even a stored 0 would fail here.
        Assert.False(upgraded.Preferences.HasKey(SettingsKeys.SizeMigration));
        Assert.False(upgraded.Preferences.HasKey(SettingsKeys.VibMigration));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 21 entries are still replaced, 22 are kept.
    /// </summary>
    [Theory]
    [InlineData(21, true)]
    [InlineData(22, false)]
    public void Galleries_of_21_presets_or_fewer_are_replaced(int entries, bool replaced)
    {
        var document = Default();
        var old = JsonNode.Parse("{\"all\":[" + OldDocuments.Gallery(entries) + "]}");
        document["Presets"]["Predefined"] = old;

        var gallery = Run(document.ToString()).Document["Presets"]["Predefined"];

        // A kept gallery must come through unchanged, so it is compared with the very node that
        // was put in.
        AssertJson(replaced ? Text("predefinedPresets") : old.ToString(), gallery);
    }

    [Fact]
    public void A_missing_or_broken_fragment_skips_only_its_own_upgrade()
    {
        // One fragment is absent and one cannot be parsed, so both ways of failing are covered in
        // a single run.
        var resources = new OverlayResources(new EmbeddedResources()).Without("crt").With("shake", "{ broken");

        var upgraded = Run(OldDocuments.Oldest, resources: resources);

        Assert.False(upgraded.Document["sections"].HasKey("Scanlines"));
        Assert.False(upgraded.Document["sections"].HasKey("Shake"));
        // Random takes a fragment of its own and must still arrive, which shows that the failures
        // did not end the run.
        Assert.True(upgraded.Document["sections"].HasKey("Random"));
        Assert.Equal("Others", SectionNames(upgraded.Document).Last());
        // One error is expected for each of the two fragments, so a failed upgrade is neither
        // silent nor reported twice.
        Assert.Equal(2, upgraded.Log.Errors.Count());
    }

    /// <summary>
    /// A clipPath that names a shipped song selects that song. An empty one, or a file path such as
    /// "/song.mp3", falls back to "All songs".
    /// </summary>
    [Theory]
    [InlineData("", "All songs")]
    [InlineData("PhaseThree", "PhaseThree")]
    [InlineData("Tropical", "Tropical")]
    [InlineData("/song.mp3", "All songs")]
    public void A_document_without_the_song_choice_gains_it_behind_the_source_naming_the_song_that_plays(string clipPath, string chosen)
    {
        var document = Default();
        document["sections"]["Music"].Remove("Song");
        var preferences = new MemoryPreferences();
        preferences.SetString("clipPath", clipPath);

        var upgraded = Run(document.ToString(), preferences: preferences);
        var music = upgraded.Document["sections"]["Music"];

        Assert.Equal(chosen, music["Song"]["current"]["name"].Value);
        // The four keys from Visualizer on must be in this order, which puts Song directly behind
        // Source.
        Assert.Equal(["Visualizer", "Source", "Song", "Load file"], music.Keys.SkipWhile(k => k != "Visualizer").Take(4));
        var expected = Parse("musicSong");
        // The selection depends on clipPath, so it is copied from the result and only the rest is
        // held against the fragment. The name check above is what covers the selection itself.
        expected["current"] = music["Song"]["current"].Clone();
        AssertJson(expected.ToString(), music["Song"]);
        Assert.Equal(upgraded.Document.ToString(), Run(upgraded.Document.ToString(), preferences: preferences).Document.ToString());
    }
}
