/*
 * Checks saving, loading, deleting and naming presets, through the menu's buttons and name field
 * as well as through direct calls to the store. A preset lives in two places that must agree: a
 * file holding the text of the sections, and an entry in the "Choose ..." list, whose "current" is
 * the selection. Each test starts its own PresetScene, brings list, file and sections into a
 * chosen state, acts once or twice, and then compares them with the notices shown. Several tests
 * also read scene.Stored, to see that the change reached the stored document and not just the one
 * in memory.
 */
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Presets;
using Veloria.Settings;

namespace Veloria.Tests.Presets;

public class PresetStoreTests
{
    [Fact]
    public void Saving_from_the_name_field_writes_the_sections_lists_and_selects_the_name()
    {
        using var scene = PresetScene.Start();

        scene.TypeName("Sunset");

        Assert.Equal(["Sunset"], scene.PresetNames());
        Assert.Equal("""{"name":"Sunset"}""", scene.Selected());
        // The file is exactly the sections' text with no name in it; the name lives in the file
        // name and the list.
        Assert.Equal(scene.Sections.ToString(), File.ReadAllText(scene.PresetFile("Sunset")));
        Assert.Equal(["Sunset"], scene.Stored["Presets"]["Choose ..."]["all"].Select(e => e["name"].Value));
        Assert.Equal(PresetNotices.Saved.Title, scene.Notices.Last());
        // The field is emptied only after a successful save; a refused name stays there to be
        // corrected.
        Assert.Equal("", scene.RowObject("Presets", "Save as ...").Child<UiInputField>("InputField")!.text);
    }

    [Fact]
    public void Saving_under_an_existing_name_overwrites_its_file_and_keeps_one_entry()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("Sunset");
        scene.Store().savePreset("Dawn");
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.25;

        // "Dawn" is selected at this point, so the save has to move the selection back to "Sunset"
        // while leaving the list order alone.
        scene.Store().savePreset("Sunset");

        Assert.Equal(["Sunset", "Dawn"], scene.PresetNames());
        Assert.Equal("""{"name":"Sunset"}""", scene.Selected());
        Assert.Equal(0.25, JsonNode.Parse(File.ReadAllText(scene.PresetFile("Sunset")))["Bloom"]["Intensity"]["current"].AsDouble);
    }

    /// <summary>
    /// An empty text has its own title. The other cases share one: a space, an underscore, a slash,
    /// and two plain words that are reserved for other files.
    /// </summary>
    [Theory]
    [InlineData("", "Empty name")]
    [InlineData("Two words", "Invalid name")]
    [InlineData("under_score", "Invalid name")]
    [InlineData("a/b", "Invalid name")]
    [InlineData("backup", "Invalid name")]
    [InlineData("Ziriv", "Invalid name")]
    public void Refused_names_save_nothing_and_keep_the_text(string name, string title)
    {
        using var scene = PresetScene.Start();
        var before = scene.Folders.DataFileNames();

        scene.TypeName(name);

        Assert.Equal(title, scene.Notices.Last());
        Assert.Empty(scene.PresetNames());
        // The same file names before and after show that the refusal comes before anything is
        // written.
        Assert.Equal(before, scene.Folders.DataFileNames());
        Assert.Equal(name, scene.RowObject("Presets", "Save as ...").Child<UiInputField>("InputField")!.text);
    }

    /// <summary>
    /// The name check goes by letters and digits in the wider sense, not by A to Z, and the name
    /// must also work as a file name.
    /// </summary>
    [Fact]
    public void Letters_outside_ascii_make_a_name()
    {
        using var scene = PresetScene.Start();

        scene.TypeName("Ärger7");

        Assert.Equal(["Ärger7"], scene.PresetNames());
        Assert.True(File.Exists(scene.PresetFile("Ärger7")));
    }

    // One entry of each part of the document that a load keeps.
    static readonly (string, string)[] KeptEntries =
    [
        ("Music", "Enabled"), ("Others", "Screenshot button"), ("Random", "Loop time"), ("Device", "Gyro force"),
        ("Output", "NDI"), ("Background", "Type"), ("Autopilot", "Enabled"), ("Fluid", "Resolution"),
    ];

    /// <summary>
    /// The preset is saved with Bloom 0.25 and Speed 3, then the document moves on to 0.9 and 7 and
    /// the kept entries get new values. After the load the first two must be back at the saved
    /// numbers, while the kept entries must still hold what was set after the save.
    /// </summary>
    [Fact]
    public void Loading_replaces_the_look_and_keeps_the_persons_own_choices_and_the_section_order()
    {
        using var scene = PresetScene.Start();
        var kept = KeptEntries;
        // Checks first that each kept entry exists, so a renamed parameter fails here with its
        // name and not as an obscure mismatch later.
        foreach (var (section, param) in kept) Assert.True(scene.Sections[section][param].IsObject, section + " › " + param);
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.25;
        scene.Sections["Fluid"]["Speed"]["current"] = 3.0;
        scene.Store().savePreset("Sunset");
        // The preset file's section order differs from the document's, as an older version's would.
        var file = JsonNode.Parse(File.ReadAllText(scene.PresetFile("Sunset")));
        // Puts "Music" first and lets the other sections follow in the order they had.
        var reordered = new JsonObject { ["Music"] = file["Music"] };
        foreach (var (key, value) in file.Members) if (key != "Music") reordered[key] = value;
        File.WriteAllText(scene.PresetFile("Sunset"), reordered.ToString());

        scene.Sections["Bloom"]["Intensity"]["current"] = 0.9;
        scene.Sections["Fluid"]["Speed"]["current"] = 7.0;
        // ToDictionary runs at once, so this line both changes the entries in the document and
        // records their new texts before the load.
        var before = kept.ToDictionary(k => k, k => Changed(scene.Sections[k.Item1][k.Item2]));

        // Null means the current selection, which the save above set to "Sunset".
        Assert.True(scene.Store().loadPreset(null));

        Assert.Equal(0.25, scene.Sections["Bloom"]["Intensity"]["current"].AsDouble);
        // "Fluid" is split: Speed comes from the preset while Resolution, one of the kept entries,
        // stays. Keeping therefore works by entry, not by whole section.
        Assert.Equal(3.0, scene.Sections["Fluid"]["Speed"]["current"].AsDouble);
        foreach (var k in kept) Assert.Equal(before[k], scene.Sections[k.Item1][k.Item2]["current"].ToString());
        // The section keys are compared with those of the rewritten file, not with the ones the
        // document had before the load.
        Assert.Equal(reordered.Keys, scene.Sections.Keys);
        Assert.Equal(scene.Document.ToString(), scene.Stored.ToString());
        Assert.Equal(PresetNotices.Loaded.Title, scene.Notices.Last());
    }

    // Gives the entry a "current" that no preset holds and returns its text.
    static string Changed(JsonNode entry)
    {
        // Chooses by kind: true becomes false, 4 becomes 5, and a choice becomes an object named
        // "kept" whose numeric value is one higher.
        var current = entry["current"];
        // A choice keeps a "value" of its kind: "Resolution" without a number would be mended back to the default.
        entry["current"] = current.IsBool ? !current.AsBool : current.IsNumber ? current.AsDouble + 1
            : new JsonObject { ["name"] = "kept", ["value"] = current["value"].IsNumber ? current["value"].AsDouble + 1 : current["value"].Clone() };
        return entry["current"].ToString();
    }

    [Fact]
    public void Loading_a_selection_whose_file_is_gone_shows_not_found_and_changes_no_section()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("Sunset");
        File.Delete(scene.PresetFile("Sunset"));
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.9;
        // Taken after the edit to 0.9, so a load that fell back to defaults or to the saved values
        // would show up as a difference.
        var sections = scene.Sections.ToString();

        scene.Press("Load");

        Assert.Equal(PresetNotices.NotFound.Title, scene.Notices.Last());
        Assert.Equal(sections, scene.Sections.ToString());
    }

    [Fact]
    public void Load_on_a_fresh_install_says_there_is_no_preset()
    {
        // The one-time move leaves "current" null when the old document had no presets of the user.
        using var scene = PresetScene.Start(d => d["Presets"]["Choose ..."]["current"] = null);

        scene.Press("Load");
        scene.Press("Export");

        Assert.Equal([PresetNotices.NoneSaved.Title, PresetNotices.NoneSaved.Title], scene.Notices);
        // Without a selection the load has to stop before it logs a line beginning with "Load ".
        Assert.DoesNotContain(scene.Log.Lines, l => l.StartsWith("Load ", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_a_name_that_is_listed_twice_removes_the_first_entry_and_moves_the_selection()
    {
        using var scene = PresetScene.Start(d => d["Presets"]["Choose ..."] = JsonNode.Parse(
            """{"all": [{"name": "A"}, {"name": "B"}, {"name": "A"}], "current": {"name": "A"}}"""));
        // The entries were placed straight into the document and never saved, so the file has to
        // be made by hand for Delete to find one.
        File.WriteAllText(scene.PresetFile("A"), scene.Sections.ToString());

        scene.Press("Delete");

        // From A, B, A the first A goes and B, A remains. The selection moves to B, which now
        // stands first, and the file of A is removed along with the entry.
        Assert.Equal(["B", "A"], scene.PresetNames());
        Assert.Equal("""{"name":"B"}""", scene.Selected());
        Assert.False(File.Exists(scene.PresetFile("A")));
        Assert.Equal(PresetNotices.Deleted.Title, scene.Notices.Last());
        Assert.Equal(["B", "A"], scene.Stored["Presets"]["Choose ..."]["all"].Select(e => e["name"].Value));
    }

    [Fact]
    public void Deleting_the_only_preset_leaves_an_empty_selection_and_load_then_says_no_preset()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("Only");

        scene.Press("Delete");
        scene.Press("Load");

        Assert.Empty(scene.PresetNames());
        // An emptied list leaves "current" as an empty object, not null; Load must answer both
        // with the same notice.
        Assert.Equal("{}", scene.Stored["Presets"]["Choose ..."]["current"].ToString());
        // The save put its own notice in front, so only the last two are compared.
        Assert.Equal([PresetNotices.Deleted.Title, PresetNotices.NoneSaved.Title], scene.Notices.TakeLast(2));
    }

    [Fact]
    public void Deleting_a_preset_whose_file_is_gone_says_so_and_still_drops_the_entry()
    {
        using var scene = PresetScene.Start();
        scene.Store().savePreset("A");
        scene.Store().savePreset("B");
        File.Delete(scene.PresetFile("B"));

        // Deletes the selected "B", the last one saved. The missing file changes the notice, but
        // the entry still goes and the selection falls back to "A".
        scene.Store().deletePreset(JsonNode.Parse("""{"name": "B"}"""));

        Assert.Equal(PresetNotices.NothingToDelete.Title, scene.Notices.Last());
        Assert.Equal(["A"], scene.PresetNames());
        Assert.Equal("""{"name":"A"}""", scene.Selected());
    }

    [Fact]
    public void Loading_by_position_selects_and_loads_and_refuses_positions_beyond_the_list()
    {
        using var scene = PresetScene.Start();
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.25;
        scene.Store().savePreset("A");
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.5;
        scene.Store().savePreset("B");
        scene.Sections["Bloom"]["Intensity"]["current"] = 0.9;
        var sections = scene.Sections.ToString();

        // Positions count from zero, so with two presets 2 is the first one past the end. The
        // refusal must leave the 0.9 in place, which neither preset holds.
        Assert.False(scene.Store().loadPresetInt(2));
        Assert.Equal(sections, scene.Sections.ToString());
        Assert.Equal(PresetNotices.NotFound.Title, scene.Notices.Last());

        Assert.True(scene.Store().loadPresetInt(0));
        Assert.Equal(0.25, scene.Sections["Bloom"]["Intensity"]["current"].AsDouble);
        Assert.Equal("""{"name":"A"}""", scene.Stored["Presets"]["Choose ..."]["current"].ToString());
    }

    [Fact]
    public void Names_become_paths_only_through_the_one_name_check()
    {
        using var scene = PresetScene.Start();
        // The file really exists, so the empty text from LoadFile below shows a refused name and
        // not a missing file.
        File.WriteAllText(scene.Folders.DataFile("backup.json"), "{}");

        Assert.False(scene.Store().SaveFile("../outside", "{}"));
        Assert.False(scene.Store().SaveFile("backup", "{}"));
        Assert.Equal("", scene.Store().LoadFile("backup"));
        Assert.False(scene.Store().deleteFile("backup"));

        Assert.Equal("{}", File.ReadAllText(scene.Folders.DataFile("backup.json")));
        Assert.False(File.Exists(Path.Combine(scene.Folders.Root, "outside.json")));
        Assert.False(PresetFiles.IsPresetName("settings.broken"));
        // The kept copies of unreadable settings are named by their time.
        Assert.False(PresetFiles.IsPresetName("Settings.broken-20261225-034824-2"));
    }
}
