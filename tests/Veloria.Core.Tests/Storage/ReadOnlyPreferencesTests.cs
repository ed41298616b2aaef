/*
 * Checks the preferences view that a second program can open on the app's file without ever
 * changing it. A FilePreferences store writes the file first, then ReadOnlyPreferences loads it,
 * and the file's text is compared before and after changes made through the view.
 */
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Storage;

public sealed class ReadOnlyPreferencesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-prefs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Reads_what_the_app_stored_and_keeps_changes_in_memory_only()
    {
        var path = Path.Combine(folder, "preferences.json");
        var log = new MemoryLog();
        // Closing the app's store writes what is still pending.
        using (var app = new FilePreferences(path, log))
        {
            app.SetString("settings", "{\"sections\":{}}");
            app.SetInt("tutorialHint", 1);
            app.SetFloat("timePlayed", 12.5f);
        }
        var before = File.ReadAllText(path);

        var wallpaper = new ReadOnlyPreferences(path, log);
        wallpaper.SetInt("wasStartedAfter38", 1);
        wallpaper.DeleteKey("settings");

        // The first two values come from newly opened views and so from the file; the third comes
        // from the changed view, which still holds its own value in memory.
        Assert.Equal((1, 12.5f, 1), (new ReadOnlyPreferences(path, log).GetInt("tutorialHint"), new ReadOnlyPreferences(path, log).GetFloat("timePlayed"), wallpaper.GetInt("wasStartedAfter38")));
        Assert.Equal(before, File.ReadAllText(path));
    }

    [Fact]
    public void An_unreadable_file_gives_the_defaults_and_stays_where_it_is()
    {
        var path = Path.Combine(folder, "preferences.json");
        File.WriteAllText(path, "{broken");
        var log = new MemoryLog();

        var wallpaper = new ReadOnlyPreferences(path, log);

        Assert.False(wallpaper.HasKey("settings"));
        Assert.Equal("{broken", File.ReadAllText(path));
        // No copy is set aside either, unlike with FilePreferences; the logged error is the only
        // trace.
        Assert.Single(Directory.GetFiles(folder));
        Assert.Single(log.Errors);
    }
}
