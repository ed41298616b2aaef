/*
 * Puts a damaged document or value in the preferences, runs the whole menu scene for three frames
 * and checks that the program mended it. Both theories take the same path: the row's delegate
 * prepares the store before the start, AssertMendedAndPainting checks what must hold after any
 * damage, and the test then looks at its own log lines and at the copy kept aside. Stored covers
 * whole texts, missing entries and values out of range; WrongKinds covers values of the wrong JSON
 * kind, with the exact message and the value used instead.
 */
using Veloria.Json;
using Veloria.Menu;
using Veloria.Settings;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

/// <summary>
/// Stored settings as an older version, a hand edit or an imported preset may leave them, run through the
/// whole start-up: every one ends with a painted frame, a document whose values all lie where their readers
/// expect them, and the log lines that say what was mended, once.
/// </summary>
public sealed class StoredDocumentTests
{
    /// <summary>A stored "settings" value → log lines expected (fragments), and whether the stored value is kept aside.</summary>
    public static TheoryData<string, Action<TestPlatform>, string[], bool> Stored => new()
    {
        { "empty object", Text("{}"), ["Stored settings are not readable (the text has no \"sections\" object)"], true },
        { "sections a text", Text("""{"sections":"oops"}"""), ["no \"sections\" object"], true },
        { "sections a list", Text("""{"sections":[]}"""), ["no \"sections\" object"], true },
        { "no known section", Text("""{"sections":{"name":"mine"}}"""), ["the text has none of the settings sections"], true },
        { "settings a number", p => p.Preferences.SetFloat(SettingsKeys.Settings, 42), ["the stored value is a number, not a text"], true },
        { "section a number", Change(d => d["sections"]["Bloom"] = 5), ["section \"Bloom\" is not a section (5)"], true },
        { "entry a text", Change(d => d["sections"]["Fluid"]["Speed"] = "fast"), ["\"Fluid\" › \"Speed\" is the text \"fast\", not a \"float\" entry; using the default 1"], true },
        { "slider without ends", Change(d => d["sections"]["Bloom"]["Intensity"].Remove("to")), ["\"Bloom\" › \"Intensity\" has nothing as \"to\", not a finite number; using the default 0.8"], true },
        { "switch a number", Change(d => d["sections"]["Bloom"]["Enabled"]["current"] = 1), ["\"Bloom\" › \"Enabled\" holds 1, not true or false; using the default"], true },
        { "list without choices", Change(d => d["sections"]["Fluid"]["Borders"]["all"] = 3), ["\"Fluid\" › \"Borders\" has 3 as its choices, not a list of them; using the default choice"], true },
        { "NaN text", Change(d => d["sections"]["Bloom"]["Intensity"]["current"] = "NaN"), ["\"Bloom\" › \"Intensity\" is NaN, not a finite number; using the default 0.8"], false },
        { "huge", Change(d => d["sections"]["Bloom"]["Intensity"]["current"] = 1e308), ["\"Bloom\" › \"Intensity\" 1E+308 is outside 0.1 to 2; using 2"], false },
        { "huge negative", Change(d => d["sections"]["Fluid"]["Speed"]["current"] = -1e308), ["\"Fluid\" › \"Speed\" -1E+308 is outside 0.1 to 3; using 0.1"], false },
        { "resolution 1e9", Change(d => d["sections"]["Fluid"]["Resolution"]["current"]["value"] = 1e9), ["\"Resolution\" 1E+09 is outside"], false },
        { "complexity 1e9", Change(d => d["sections"]["Fluid"]["Complexity"]["current"]["value"] = 1e9), ["\"Complexity\" 1E+09 is outside"], false },
        { "resolution 20000", Change(d => d["sections"]["Fluid"]["Resolution"]["current"]["value"] = 20000), ["\"Resolution\" 20000 is outside"], false },
        { "no fluid section", Change(d => d["sections"].Remove("Fluid")), ["lack \"Fluid\" › \"Speed\", \"Fluid\" › \"Intensity\", "], false },
        { "no intensity", Change(d => d["sections"]["Fluid"].Remove("Intensity")), ["lack \"Fluid\" › \"Intensity\"; using the default entries"], false },
        { "complexity 100000", Change(d => d["sections"]["Fluid"]["Complexity"]["current"]["value"] = 100000), ["\"Complexity\" 100000 is outside"], false },
    };

    /// <summary>
    /// Stores the text as it is, for damage at the top of the document that an edit of the defaults
    /// would not express as plainly.
    /// </summary>
    static Action<TestPlatform> Text(string text) => p => p.Preferences.SetString(SettingsKeys.Settings, text);

    /// <summary>
    /// Damages one spot in an otherwise current document, so that the log lines a row expects can
    /// be put down to that spot.
    /// </summary>
    static Action<TestPlatform> Change(Action<JsonNode> change) => p =>
    {
        // Built inside the returned delegate, so each run edits its own document and not one
        // shared between rows.
        var document = Default();
        change(document);
        p.Preferences.SetString(SettingsKeys.Settings, document.ToString());
    };

    /// <summary>
    /// The last column follows the sort of damage. A wrong shape or kind is kept aside, since
    /// replacing it loses what was there; a missing entry, the text "NaN" or a number out of range
    /// is mended without a copy. Bloom's Intensity at 1e308, for example, becomes 2, the upper end
    /// of its range, and no file is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_that_would_break_the_program_is_mended_and_the_fluid_paints(string name, Action<TestPlatform> store,
        string[] expected, bool keptAside)
    {
        // MenuScene.Start makes the platform itself, so the prepare callback is where the test
        // gets hold of it. It is set by the time Start returns.
        TestPlatform fakes = null!;
        using var scene = MenuScene.Start(prepare: p =>
        {
            fakes = p;
            // The store must be filled here, before the settings wake; afterwards the start-up
            // would have read the preferences already.
            store(p);
        }).Frame(3);

        AssertMendedAndPainting(scene);
        // Single asks for exactly one line with the fragment. After three frames that also shows
        // the message is not repeated by readers that run each frame.
        foreach (var fragment in expected) Assert.Single(scene.Log.Lines, l => l.Contains(fragment, StringComparison.Ordinal));
        // On failure the message carries the whole log, since a bare true or false would not say
        // which repair took the wrong way.
        Assert.True(keptAside == fakes.Folders.DataFileNames().Any(n => n.StartsWith("settings.broken-", StringComparison.Ordinal)), string.Join("\n", scene.Log.Lines));
        // The name serves to label the row in the test results and takes no part in the check.
        _ = name;
    }

    /// <summary>
    /// A stored value of the wrong kind (a change of the default document) → the one line that says what was found
    /// and what is used instead, and the value the entry holds afterwards. Each is kept aside with the rest of the
    /// stored text.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string, string, string> WrongKinds => new()
    {
        { "switch a text", d => d["sections"]["Fluid"]["Warp"]["current"] = "yes",
            "Stored setting \"Fluid\" › \"Warp\" holds the text \"yes\", not true or false; using the default false", "Fluid", "Warp", "false" },
        { "colour a number", d => d["sections"]["Color"]["First"]["current"] = 12345,
            "Stored setting \"Color\" › \"First\" holds 12345, not a colour text; using the default \"#00E5FF\"", "Color", "First", "\"#00E5FF\"" },
        { "vorticity a text", d => d["sections"]["Fluid"]["Vorticity"]["current"] = "abc",
            "Stored setting \"Fluid\" › \"Vorticity\" holds the text \"abc\" where a number belongs; using the default 30", "Fluid", "Vorticity", "30" },
        { "segments a text", d => d["sections"]["Kaleidoscope"]["Segments"]["current"] = "abc",
            "Stored setting \"Kaleidoscope\" › \"Segments\" holds the text \"abc\" where a number belongs; using the default 0", "Kaleidoscope", "Segments", "0" },
        { "speed a text", d => d["sections"]["Fluid"]["Speed"]["current"] = "abc",
            "Stored setting \"Fluid\" › \"Speed\" holds the text \"abc\" where a number belongs; using the default 1", "Fluid", "Speed", "1" },
        { "speed null", d => d["sections"]["Fluid"]["Speed"]["current"] = null,
            "Stored setting \"Fluid\" › \"Speed\" holds null where a number belongs; using the default 1", "Fluid", "Speed", "1" },
        { "resolution a text", d => d["sections"]["Fluid"]["Resolution"]["current"]["value"] = "abc",
            "Stored setting \"Fluid\" › \"Resolution\" holds the text \"abc\" as its choice's \"value\" where a number belongs; using the default choice \"Medium\"",
            "Fluid", "Resolution", """{"name":"Medium","value":1024}""" },
        { "resolution null", d => d["sections"]["Fluid"]["Resolution"]["current"]["value"] = null,
            "Stored setting \"Fluid\" › \"Resolution\" holds null as its choice's \"value\" where a number belongs; using the default choice \"Medium\"",
            "Fluid", "Resolution", """{"name":"Medium","value":1024}""" },
        { "resolution entry null", d => d["sections"]["Fluid"]["Resolution"] = null,
            "Stored setting \"Fluid\" › \"Resolution\" is null, not a \"list\" entry; using the default choice \"Medium\"",
            "Fluid", "Resolution", """{"name":"Medium","value":1024}""" },
        { "fingers a text", d => d["sections"]["Autopilot"]["Fingers"]["current"]["value"] = "two",
            "Stored setting \"Autopilot\" › \"Fingers\" holds the text \"two\" as its choice's \"value\" where a number belongs; using the default choice \"2 fingers\"",
            "Autopilot", "Fingers", """{"name":"2 fingers","value":2}""" },
        { "slider of another kind", d => d["sections"]["Fluid"]["Speed"] = JsonNode.Parse("""{"type":"bool","current":true}"""),
            "Stored setting \"Fluid\" › \"Speed\" has the \"type\" \"bool\", not \"float\"; using the default 1", "Fluid", "Speed", "1" },
    };

    /// <summary>
    /// Each row must give two errors: one line for the entry, matched as a whole, and one that
    /// names the copy. The entry itself falls back to its default, which for a list is the complete
    /// choice with name and value.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void A_value_of_the_wrong_kind_is_kept_aside_and_the_log_says_what_was_found_and_what_is_used(string name, Action<JsonNode> change,
        string line, string section, string parameter, string used)
    {
        var document = Default();
        change(document);
        // Held on to so that the copy can be compared with exactly what was in the store, bad
        // value included.
        var stored = document.ToString();
        TestPlatform fakes = null!;
        using var scene = MenuScene.Start(prepare: p =>
        {
            fakes = p;
            p.Preferences.SetString(SettingsKeys.Settings, stored);
        }).Frame(3);

        AssertMendedAndPainting(scene);
        // Compared by equality, not by fragment, so a change in the wording of a message has to be
        // made in the table as well.
        Assert.Single(scene.Log.Errors, l => l == line);
        // ToString gives JSON text, which is why a colour is expected with its quotation marks and
        // a list choice as a whole object.
        Assert.Equal(used, scene.Sections[section][parameter]["current"].ToString());
        var kept = Assert.Single(fakes.Folders.DataFileNames(), n => n.StartsWith("settings.broken-", StringComparison.Ordinal));
        // The copy must be the text from before the repair. Copying after it would save the
        // defaults and lose the person's values.
        Assert.Equal(stored, File.ReadAllText(fakes.Folders.DataFile(kept)));
        Assert.Single(scene.Log.Errors, l => l == "Stored settings held values of the wrong kind, replaced by the defaults; the stored value is kept as " + kept);
        // Nothing read the bad value as a number on the way.
        Assert.DoesNotContain(scene.Log.Lines, l => l.Contains(" 0 is outside", StringComparison.Ordinal) || l.Contains("abc is outside", StringComparison.Ordinal));
        _ = name;
    }

    /// <summary>
    /// Holds what every row must end with, whatever was damaged: a painted frame, targets of a
    /// sensible size, a readable document that is also the stored one, and no error from elsewhere.
    /// </summary>
    static void AssertMendedAndPainting(MenuScene scene)
    {
        var sim = scene.Sim;
        // The very last draw has to be the display pass into the simulation's result. A scene that
        // stopped drawing halfway, or drew nothing, fails here.
        Assert.Contains(scene.Gpu.Draws.TakeLast(1), d => d.Pass == "DISPLAY" && d.Target == sim.result);
        // The longer side of each target is checked. Rows that store 1e9 or 20000 as the
        // resolution would go far beyond 1536 if the number reached the targets unmended.
        foreach (var target in new[] { sim.velocity!.Read(), sim.pressure!.Read(), sim.density!.Read(), sim.result! })
            Assert.InRange(Math.Max(target.Width, target.Height), 16, 1536);
        AssertEveryValueReadable(scene.Document);
        // A section that had to be added again, such as a removed "Fluid", must not end up behind
        // "Others".
        Assert.Equal("Others", scene.Sections.Keys.Last());
        // The repair has to reach the store too; otherwise the next start would meet the same
        // damage and log it again.
        Assert.Equal(scene.Sections.ToString(), scene.Stored["sections"].ToString());
        // The tab shown at the start has a panel for each of its sections, a mended one too.
        Assert.Equal(MenuTabs.LookSections.Where(s => s != MenuTabs.PresetBlock).Order(StringComparer.Ordinal),
            scene.Menu.contentWrapper!.Children.Select(p => p.Name).Where(MenuTabs.LookSections.Contains).Order(StringComparer.Ordinal));
        // The prefix lets through both "Stored setting ..." and "Stored settings ...", so any
        // other error, such as one from a reader that met a bad value, fails the test.
        Assert.DoesNotContain(scene.Log.Errors, e => !e.StartsWith("Stored setting", StringComparison.Ordinal));
    }

    /// <summary>Every entry the default document has is of its kind's shape, and every slider value is finite and in its range.</summary>
    static void AssertEveryValueReadable(JsonNode document)
    {
        // Walks the default document, not the stored one, so an entry that was lost and not put
        // back fails, while additional entries are left unchecked.
        foreach (var (sectionName, section) in Default()["sections"].Members)
            foreach (var (parameter, entry) in section.Members)
            {
                // Taken from the mended document, while the kind comes from the default entry, so
                // a wrong "type" in the store cannot choose its own check.
                var stored = document["sections"][sectionName][parameter];
                var kind = entry["type"].Value;
                // Entries whose type is not among the known kinds have no shape to compare with
                // and are passed over.
                if (!ParameterKinds.Known(kind)) continue;
                Assert.True(ParameterKinds.HasShape(stored, kind, entry), $"{sectionName} › {parameter}: {stored}");
                if (kind != ParameterKinds.Float) continue;
                var value = stored["current"].AsDouble;
                Assert.True(double.IsFinite(value), $"{sectionName} › {parameter}: {value}");
                // The range is the stored entry's own. It can be read here because the shape check
                // above has already passed.
                Assert.InRange(value, stored["from"].AsDouble, stored["to"].AsDouble);
            }
    }
}
