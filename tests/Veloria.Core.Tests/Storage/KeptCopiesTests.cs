/*
 * Checks that content the preferences store cannot use is kept in a copy beside the file.
 * KeptCopies is called directly to show that names do not collide, then through FilePreferences,
 * which keeps a copy while it loads, both for a wholly unreadable file and for a single value of
 * the wrong kind. Each test has its own temporary folder, so counting files there is exact.
 */
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Storage;

public sealed class KeptCopiesTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("veloria-kept-").FullName;
    string Preferences => Path.Combine(root, "preferences.json");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Copies_made_within_one_second_never_replace_each_other()
    {
        var texts = new[] { "one", "two", "three" };
        // ToList runs the writes once, here; a lazy query would write three more copies each time
        // an assertion went through it.
        var paths = texts.Select(t => KeptCopies.WriteText(root, "settings.broken", ".json", t)).ToList();

        Assert.Equal(3, paths.Distinct().Count());
        Assert.Equal(texts, paths.Select(File.ReadAllText));
        // The name carries a stamp of eight and six digits, and an optional number that can tell
        // copies with the same stamp apart.
        Assert.All(paths, p => Assert.Matches(@"settings\.broken-\d{8}-\d{6}(-\d+)?\.json$", p));
        // Nothing half-written or staged is left beside them.
        Assert.Equal(3, Directory.GetFiles(root).Length);
    }

    [Fact]
    public void Each_unreadable_preferences_file_is_kept_under_its_own_name()
    {
        var log = new MemoryLog();
        foreach (var content in new[] { "{\"settings\": \"trunc", "[1,2]" })
        {
            File.WriteAllText(Preferences, content);
            // Opening the store is enough, as it reads the file on construction; it is disposed
            // before the next round writes new content.
            using var _ = new FilePreferences(Preferences, log);
        }

        // Sorted by character code, "[" comes before "{", which gives the expected order below.
        var kept = Directory.GetFiles(root, "preferences.json.broken-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["[1,2]", "{\"settings\": \"trunc"], kept);
        Assert.Equal(2, log.Errors.Count());
    }

    [Theory]
    [InlineData("{\"sections\":{}}")]
    [InlineData("[\"a\"]")]
    [InlineData("true")]
    [InlineData("null")]
    public void A_value_the_store_cannot_hold_is_logged_and_the_file_as_it_was_is_kept(string value)
    {
        var content = "{\"settings\":" + value + ",\"mic\":1}";
        File.WriteAllText(Preferences, content);
        var log = new MemoryLog();

        using var prefs = new FilePreferences(Preferences, log);

        Assert.False(prefs.HasKey("settings"));
        Assert.Equal(1, prefs.GetInt("mic"));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("Preferences \"settings\" hold neither a text nor a number", error);
        var kept = Assert.Single(Directory.GetFiles(root, "preferences.json.broken-*"));
        Assert.EndsWith("kept as " + kept, error);
        Assert.Equal(content, File.ReadAllText(kept));
        // The next write leaves the kept copy alone.
        prefs.SetInt("mic", 0);
        // Disposing here flushes the change before the file is read; the using declaration
        // disposes once more at the end, so a second Dispose must do no harm.
        prefs.Dispose();
        Assert.Equal("{\"mic\":0}", File.ReadAllText(Preferences));
        Assert.Equal(content, File.ReadAllText(kept));
    }
}
