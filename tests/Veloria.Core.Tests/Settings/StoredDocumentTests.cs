/*
 * Feeds damaged stored settings through a complete menu start and checks that the program still
 * paints and that the damage is mended and reported. Each case in Stored pairs an action that
 * prepares the preferences with the log fragments expected and whether the old value is kept in a
 * file. Text stores a raw string, while Change damages a copy of the default document, so that the
 * rest of it stays valid. The single test stores the value before the start, runs three frames,
 * then inspects the drawing, the document, the menu panels and the log.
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
        { "section a number", Change(d => d["sections"]["Bloom"] = 5), ["section \"Bloom\" is not a section (5)"], false },
        { "entry a text", Change(d => d["sections"]["Fluid"]["Speed"] = "fast"), ["\"Fluid\" › \"Speed\" is not a \"float\" entry"], false },
        { "slider without ends", Change(d => d["sections"]["Bloom"]["Intensity"].Remove("to")), ["\"Bloom\" › \"Intensity\" is not a \"float\" entry"], false },
        { "switch a number", Change(d => d["sections"]["Bloom"]["Enabled"]["current"] = 1), ["\"Bloom\" › \"Enabled\" is not a \"bool\" entry"], false },
        { "list without choices", Change(d => d["sections"]["Fluid"]["Borders"]["all"] = 3), ["\"Fluid\" › \"Borders\" is not a \"list\" entry"], false },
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

    static Action<TestPlatform> Text(string text) => p => p.Preferences.SetString(SettingsKeys.Settings, text);

    /// <summary>
    /// Nothing happens until the returned action runs on a platform; each run parses a new default
    /// document, so damage from one case cannot reach another.
    /// </summary>
    static Action<TestPlatform> Change(Action<JsonNode> change) => p =>
    {
        var document = Default();
        change(document);
        p.Preferences.SetString(SettingsKeys.Settings, document.ToString());
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_that_would_break_the_program_is_mended_and_the_fluid_paints(string name, Action<TestPlatform> store,
        string[] expected, bool keptAside)
    {
        // The platform is handed out during preparation and kept here, because the check for a
        // set-aside file at the end needs its data folder.
        TestPlatform fakes = null!;
        using var scene = MenuScene.Start(prepare: p =>
        {
            fakes = p;
            // Runs before the scene starts, so the damaged value is what the settings find when
            // they wake.
            store(p);
        }).Frame(3);

        var sim = scene.Sim;
        // The last draw of all must be the display pass into the simulation's result; a start that
        // stopped halfway would end on another pass or none.
        Assert.Contains(scene.Gpu.Draws.TakeLast(1), d => d.Pass == "DISPLAY" && d.Target == sim.result);
        // The longer side of each target must be 16 to 1536 pixels. This catches values such as a
        // resolution of 1e9 or a complexity of 100000 that were reported but still used for a
        // texture size.
        foreach (var target in new[] { sim.velocity!.Read(), sim.pressure!.Read(), sim.density!.Read(), sim.result! })
            Assert.InRange(Math.Max(target.Width, target.Height), 16, 1536);
        AssertEveryValueReadable(scene.Document);
        Assert.Equal("Others", scene.Sections.Keys.Last());
        // The mended sections must also be in the store, or the next start would find the same
        // damage and report it again.
        Assert.Equal(scene.Sections.ToString(), scene.Stored["sections"].ToString());
        // The tab shown at the start has a panel for each of its sections, a mended one too.
        Assert.Equal(MenuTabs.LookSections.Where(s => s != MenuTabs.PresetBlock).Order(StringComparer.Ordinal),
            scene.Menu.contentWrapper!.Children.Select(p => p.Name).Where(MenuTabs.LookSections.Contains).Order(StringComparer.Ordinal));
        // Exactly one line may contain each fragment, so a message repeated on every one of the
        // three frames fails as surely as a missing one.
        foreach (var fragment in expected) Assert.Single(scene.Log.Lines, l => l.Contains(fragment, StringComparison.Ordinal));
        // A copy is expected when the value as a whole cannot be used, such as a number or a text
        // without sections. Damage to a single section or entry is mended in place and leaves no
        // file.
        Assert.Equal(keptAside, fakes.Folders.DataFileNames().Any(n => n.StartsWith("settings.broken-", StringComparison.Ordinal)));
        // The prefix has no final "s", so it accepts messages about one stored setting as well as
        // about the settings as a whole; any other error fails the test.
        Assert.DoesNotContain(scene.Log.Errors, e => !e.StartsWith("Stored setting", StringComparison.Ordinal));
        // The name serves to label the case in the test results; the discard counts as a use of
        // the parameter.
        _ = name;
    }

    /// <summary>Every entry the default document has is of its kind's shape, and every slider value is finite and in its range.</summary>
    static void AssertEveryValueReadable(JsonNode document)
    {
        // Walking the default document rather than the mended one means that a section or entry
        // still missing is noticed.
        foreach (var (sectionName, section) in Default()["sections"].Members)
            foreach (var (parameter, entry) in section.Members)
            {
                var stored = document["sections"][sectionName][parameter];
                var kind = entry["type"].Value;
                // Entries of other types have no shape to check here and are passed over.
                if (!ParameterKinds.Known(kind)) continue;
                // The shape comes first because the lines below read "current", "from" and "to"
                // and need them to be there.
                Assert.True(ParameterKinds.HasShape(stored, kind), $"{sectionName} › {parameter}: {stored}");
                if (kind != ParameterKinds.Float) continue;
                var value = stored["current"].AsDouble;
                Assert.True(double.IsFinite(value), $"{sectionName} › {parameter}: {value}");
                // The range is the entry's own: a Bloom intensity stored as 1e308 must have become
                // 2, the upper end of 0.1 to 2.
                Assert.InRange(value, stored["from"].AsDouble, stored["to"].AsDouble);
            }
    }
}
