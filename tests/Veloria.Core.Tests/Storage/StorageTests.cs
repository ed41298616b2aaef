/*
 * Checks the storage building blocks one by one: atomic file writes, the folder layout, embedded
 * resources, the log files and the in-memory preferences. The tests that touch the disk work under
 * one temporary root, deleted on Dispose. Failures are provoked by putting a folder where a file
 * belongs or a file where a folder belongs, which does not depend on access rights.
 */
using System.Text;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("veloria-storage-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Atomic_write_replaces_whole_file_without_bom_and_leaves_no_temp_files()
    {
        // The folder "sub" does not exist yet, so the first write also has to create it.
        var path = Path.Combine(root, "sub", "preset.json");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "zweite Fassung ✓");
        // Comparing bytes shows a byte-order mark that File.ReadAllText would silently drop.
        Assert.Equal(Encoding.UTF8.GetBytes("zweite Fassung ✓"), File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Failed_atomic_write_keeps_the_old_file_and_cleans_up()
    {
        var folder = Path.Combine(root, "presets");
        Directory.CreateDirectory(folder);
        // A folder where the file should go makes the final rename fail after the temporary file was written.
        var blocked = Path.Combine(folder, "blocked.json");
        Directory.CreateDirectory(blocked);
        File.WriteAllText(Path.Combine(folder, "other.json"), "old");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(Path.Combine(folder, "other.json")));
        // The entry blocked.json is the folder itself, so the listing has to include directories;
        // a leftover temporary file would appear as a third name.
        Assert.Equal(["blocked.json", "other.json"], Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Veloria_home_moves_every_folder_under_it()
    {
        var folders = StorageFolders.Under(root);
        Assert.Equal(Path.Combine(root, "preferences.json"), folders.PreferencesFile);
        Assert.Equal(Path.Combine(root, "data"), folders.PersistentDataPath);
        Assert.Equal(Path.Combine(root, "cache"), folders.CachePath);
    }

    [Fact]
    public void Embedded_resources_are_found_by_path_without_extension()
    {
        var resources = new EmbeddedResources(typeof(StorageTests).Assembly);
        Assert.True(resources.Exists("Fixtures/sample"));
        Assert.Equal("{\"hello\":\"world\"}", resources.GetText("Fixtures/sample")!.Trim());
        Assert.Contains("Fixtures/sample", resources.Names("Fixtures"));
        Assert.Null(resources.GetText("Fixtures/absent"));
        // The extension is not part of a resource's name, so asking with it finds nothing and
        // gives null.
        Assert.Null(resources.GetBytes("Fixtures/sample.json"));
    }

    [Fact]
    public void Log_keeps_the_last_runs()
    {
        var folder = Path.Combine(root, "logs");
        // Two runs more than are kept force the oldest out: if KeptRuns were 3, runs 0 to 4 would
        // leave the logs of 2, 3 and 4.
        for (var run = 0; run < FileLog.KeptRuns + 2; run++)
        {
            // Each log is closed at the end of its round, before the next run opens the same
            // folder.
            using var log = new FileLog(folder);
            log.Info("run " + run);
            log.Error("failure in run " + run);
        }
        var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(FileLog.KeptRuns, files.Length);
        var newest = File.ReadAllText(Path.Combine(folder, "veloria.log"));
        Assert.Contains("run " + (FileLog.KeptRuns + 1), newest);
        Assert.Contains("ERROR failure in run " + (FileLog.KeptRuns + 1), newest);
        // The run before the newest has moved from veloria.log to veloria.1.log.
        Assert.Contains("run " + (FileLog.KeptRuns + 0), File.ReadAllText(Path.Combine(folder, "veloria.1.log")));
    }

    [Fact]
    public void Log_without_a_usable_folder_says_why_and_still_takes_lines()
    {
        var blocker = Path.Combine(root, "not-a-folder");
        File.WriteAllText(blocker, "");

        using var log = new FileLog(blocker);
        log.Info("a line");
        log.Error("an error");

        // The constructor must not throw for a blocked folder; the reason is found in Unavailable
        // and names the path.
        Assert.Contains(blocker, log.Unavailable);
    }

    [Fact]
    public void Memory_preferences_read_numbers_as_either_kind_and_texts_only_as_texts()
    {
        IPreferences prefs = new MemoryPreferences();
        prefs.SetInt("mic", 1);
        prefs.SetFloat("volume", 0.75f);
        prefs.SetString("settings", "{}");
        Assert.Equal((1, 1f), (prefs.GetInt("mic"), prefs.GetFloat("mic")));
        Assert.Equal((0, 0.75f), (prefs.GetInt("volume"), prefs.GetFloat("volume")));
        // A text asked for as a number gives the caller's default 7, and a number asked for as a
        // text gives "x"; neither is converted.
        Assert.Equal((7, "{}", "x"), (prefs.GetInt("settings", 7), prefs.GetString("settings"), prefs.GetString("mic", "x")));
        prefs.DeleteKey("mic");
        Assert.False(prefs.HasKey("mic"));
    }
}
