/*
 * Checks the move of user presets out of the settings document into files of their own.
 * PresetMover first writes the whole document to backup.json, then drops built-in presets, saves
 * each remaining one through PresetFiles and leaves only its name in the list. A preset that
 * cannot be saved stays in the document complete. The tests run on real temporary folders and
 * compare the files, the changed document, the log and the flag that records the move.
 */
using Veloria.Json;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Storage;
using Veloria.Tests.Fakes;
using static Veloria.Tests.Settings.Documents;

namespace Veloria.Tests.Settings;

public sealed class PresetMoverTests : IDisposable
{
    readonly TempFolders folders = new();
    readonly MemoryLog log = new();
    readonly MemoryPreferences preferences = new();

    public void Dispose() => folders.Dispose();

    static JsonNode DocumentWithPresets(params string[] names)
    {
        var document = Default();
        var all = new JsonArray();
        foreach (var name in names)
        {
            var entry = new JsonObject();
            entry["name"] = name;
            // The length of the name serves as the speed, so "Mine" holds 4 and the content of its
            // file can be worked out from the name.
            entry["value"] = JsonNode.Parse("{\"Fluid\":{\"Speed\":{\"current\":" + name.Length + "}}}");
            all.Add(entry);
        }
        document["Presets"]["Choose ..."]["all"] = all;
        // A clone gives "current" its own node, so edits to the list entry do not show up in it.
        document["Presets"]["Choose ..."]["current"] = all[0].Clone();
        return document;
    }

    void Move(JsonNode document) => new PresetMover(new PresetFiles(folders, log), preferences, log).Move(document);

    /// <summary>
    /// Removal positions refer to the list as it shrinks: once "Default" is gone from 0, "A" is at
    /// 0 and "Smoke" at 1, hence 0 and then 1. The current preset becomes the last one moved, or
    /// null when none is left.
    /// </summary>
    [Theory]
    [InlineData("Default|A|Smoke|B", "A|B", "B", "Remove at index 0|Remove at index 1")]
    [InlineData("Default|Smoke|Simplicity", "", null, "Remove at index 0|Remove at index 0|Remove at index 0")]
    [InlineData("Mine|Simplicity", "Mine", "Mine", "Remove at index 1")]
    public void User_presets_move_into_files_and_built_in_ones_are_dropped(string listed, string moved, string? current, string removals)
    {
        var document = DocumentWithPresets(listed.Split('|'));
        var before = document.ToString();
        var movedNames = moved.Length == 0 ? [] : moved.Split('|');

        Move(document);

        var list = document["Presets"]["Choose ..."];
        AssertJson("[" + string.Join(",", movedNames.Select(n => "{\"name\":\"" + n + "\"}")) + "]", list["all"]);
        AssertJson(current == null ? "null" : "{\"name\":\"" + current + "\"}", list["current"]);
        // Ordinal order puts capital letters before "backup.json".
        Assert.Equal(movedNames.Select(n => n + ".json").Append("backup.json").Order(StringComparer.Ordinal), folders.DataFileNames());
        foreach (var name in movedNames)
            AssertJson("{\"Fluid\":{\"Speed\":{\"current\":" + name.Length + "}}}", JsonNode.Parse(File.ReadAllText(folders.DataFile(name + ".json"))));
        Assert.Equal(before, File.ReadAllText(folders.DataFile("backup.json")));
        Assert.Equal(removals.Split('|'), log.Lines.Where(l => l.StartsWith("Remove at index", StringComparison.Ordinal)));
        Assert.Contains(list["all"].ToString(), log.Lines);
        Assert.Equal(1, preferences.GetInt(SettingsKeys.PresetsMoved));
    }

    [Fact]
    public void A_preset_without_sections_gets_a_file_holding_null()
    {
        var document = DocumentWithPresets("Empty");
        document["Presets"]["Choose ..."]["all"][0].Remove("value");

        Move(document);

        Assert.Equal("null", File.ReadAllText(folders.DataFile("Empty.json")));
    }

    [Fact]
    public void A_preset_whose_file_cannot_be_written_keeps_its_sections_in_the_document()
    {
        // PresetFiles refuses the middle name, which shows that one failure neither stops the
        // presets after it nor changes the order.
        var document = DocumentWithPresets("A", "../escape", "B");
        var unmovable = document["Presets"]["Choose ..."]["all"][1].ToString();

        Move(document);

        var all = document["Presets"]["Choose ..."]["all"];
        Assert.Equal(["A", "../escape", "B"], all.Select(e => e["name"].Value));
        Assert.Equal(unmovable, all[1].ToString());
        AssertJson("{\"name\":\"B\"}", document["Presets"]["Choose ..."]["current"]);
        Assert.Equal(["A.json", "B.json", "backup.json"], folders.DataFileNames());
        Assert.False(File.Exists(Path.Combine(folders.Root, "escape.json")));
    }

    /// <summary>
    /// "Backup" differs from the backup's name only in case and must still be held back. The backup
    /// has to keep the text from before the move.
    /// </summary>
    [Theory]
    [InlineData("backup")]
    [InlineData("Backup")]
    [InlineData("Ziriv")]
    public void A_preset_named_like_one_of_the_apps_own_files_stays_in_the_document(string name)
    {
        var document = DocumentWithPresets(name, "B");
        var before = document.ToString();
        var kept = document["Presets"]["Choose ..."]["all"][0].ToString();

        Move(document);

        Assert.Equal(kept, document["Presets"]["Choose ..."]["all"][0].ToString());
        Assert.Equal(before, File.ReadAllText(folders.DataFile("backup.json")));
        Assert.Equal(["B.json", "backup.json"], folders.DataFileNames());
        Assert.Contains(log.Errors, e => e.Contains("\"" + name + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_backup_nothing_moves_and_the_move_is_tried_again_later()
    {
        var document = DocumentWithPresets("A", "Default");
        var before = document.ToString();
        // With the folder blocked the backup fails, so the document must stay as it was, the
        // built-in "Default" included. The flag stays unset, which leaves the move open for a
        // later start.
        folders.BlockDataFolder();

        Move(document);

        Assert.Equal(before, document.ToString());
        Assert.False(preferences.HasKey(SettingsKeys.PresetsMoved));
        Assert.Contains(log.Errors, e => e.StartsWith("Presets not moved", StringComparison.Ordinal));
    }
}
