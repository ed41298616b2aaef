/*
 * Checks how PresetFiles saves, loads and deletes one JSON file per preset, using real files in
 * temporary folders. Every operation reports failure by its result, false or an empty text, and by
 * an error in the log, not by an exception. xUnit builds a new object for each case, so each
 * starts with empty folders and an empty log, and Dispose removes the folders afterwards.
 */
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

public sealed class PresetFilesTests : IDisposable
{
    readonly TempFolders folders = new();
    readonly MemoryLog log = new();
    readonly PresetFiles files;

    public PresetFilesTests() => files = new PresetFiles(folders, log);

    public void Dispose() => folders.Dispose();

    [Theory]
    [InlineData("Aurora")]
    [InlineData("Ink in Water")]
    [InlineData("Ärger")]
    [InlineData("Preset 2 (old)")]
    public void A_preset_is_written_as_its_name_plus_json_in_UTF8_without_byte_order_mark(string name)
    {
        Assert.True(files.Save(name, "{\"Fluid\":\"ä\"}"));

        Assert.Equal([name + ".json"], folders.DataFileNames());
        Assert.Equal("{\"Fluid\":\"ä\"}"u8.ToArray(), File.ReadAllBytes(folders.DataFile(name + ".json")));
        Assert.Equal("{\"Fluid\":\"ä\"}", files.Load(name));
        Assert.Contains("Save to" + folders.DataFile(name + ".json"), log.Lines);
    }

    [Fact]
    public void Saving_again_replaces_the_file_and_deleting_removes_it()
    {
        files.Save("A", "old");
        files.Save("A", "new");
        Assert.Equal("new", files.Load("A"));

        Assert.True(files.Delete("A"));
        // The second delete finds no file and returns false, and loading a missing preset gives an
        // empty text, not null.
        Assert.False(files.Delete("A"));
        Assert.Equal("", files.Load("A"));
        Assert.Contains("File not found", log.Errors);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("what?")]
    [InlineData("tab\tname")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("NUL")]
    [InlineData("trailing.")]
    public void A_name_that_is_not_a_plain_file_name_is_refused_for_every_operation(string name)
    {
        // This is where "../escape" would lead from a data folder directly below the root, so its
        // content shows whether any operation got out.
        var outside = Path.Combine(folders.Root, "escape.json");
        File.WriteAllText(outside, "keep");

        Assert.False(files.Save(name, "text"));
        Assert.Equal("", files.Load(name));
        Assert.False(files.Delete(name));

        Assert.Empty(folders.DataFileNames());
        Assert.Equal("keep", File.ReadAllText(outside));
        // One refusal for each of the three calls above.
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("Preset name refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_leaves_the_other_files_whole()
    {
        files.Save("A", "old");
        // A folder where the file belongs makes the final rename fail after the text was written aside.
        Directory.CreateDirectory(folders.DataFile("B.json"));

        Assert.False(files.Save("B", "new"));
        Assert.Equal("old", files.Load("A"));
        // Listing files and folders together shows that the text written aside for "B" was not
        // left behind.
        Assert.Equal(["A.json", "B.json"], folders.DataFileNames().Concat(Directory.GetDirectories(folders.PersistentDataPath).Select(Path.GetFileName)).OfType<string>().Order());

        folders.BlockDataFolder();
        Assert.False(files.Save("A", "new"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Preset file could not be written", StringComparison.Ordinal)));
    }
}
