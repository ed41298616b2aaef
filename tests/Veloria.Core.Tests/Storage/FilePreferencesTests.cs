/*
 * Checks the preferences store against real files in a fresh temporary folder: loading, writes
 * made by a background writer, and the final flush on Dispose. SetX changes are visible to GetX at
 * once, while the file follows later, so a test either leaves the using block or waits until
 * Behind is false before it reads the file. The minInterval and retryInterval arguments decide
 * whether a write can come from pacing, from a retry or only from disposal. The log is a LockedLog
 * because the writer logs while the test reads.
 */
using System.Diagnostics;
using System.Text;
using Veloria.Json;
using Veloria.Storage;

namespace Veloria.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    // Long enough that no test's loop could see a second paced write; a write then comes only from a flush.
    static readonly TimeSpan Never = TimeSpan.FromMinutes(10);
    // Generous, so a loaded machine never fails a wait; a wait that works ends long before.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly string root = Directory.CreateTempSubdirectory("veloria-prefs-").FullName;
    readonly LockedLog log = new();
    /// <summary>
    /// The trailing underscore keeps the name apart from System.IO.File, which the tests call
    /// beside it.
    /// </summary>
    string File_ => Path.Combine(root, "preferences.json");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_read_only_copy_sees_the_stored_values_and_never_writes_nor_moves_the_file()
    {
        // Leaving this block disposes the store and flushes both values, so the text read next is
        // complete.
        using (var prefs = new FilePreferences(File_, log))
        {
            prefs.SetString("settings", "{\"sections\":{}}");
            prefs.SetInt("tutorialHint", 1);
        }
        var before = File.ReadAllText(File_);

        var copy = FilePreferences.ReadOnly(File_, log);
        copy.SetInt("tutorialHint", 5);
        copy.SetString("settings", "changed");

        Assert.Equal(5, copy.GetInt("tutorialHint"));
        Assert.Equal(before, File.ReadAllText(File_));
        // A store that may write would move this broken file aside; the read-only copy has to
        // leave it under its own name, with no second file beside it.
        File.WriteAllText(File_, "{ broken");
        Assert.False(FilePreferences.ReadOnly(File_, log).HasKey("settings"));
        Assert.Equal("{ broken", File.ReadAllText(File_));
        Assert.Single(Directory.GetFiles(root));
    }

    [Fact]
    public void Values_survive_a_restart_as_one_json_object()
    {
        using (var prefs = new FilePreferences(File_, log))
        {
            prefs.SetString("settings", "{\"sections\":{}}");
            prefs.SetInt("tutorialHint", 1);
            prefs.SetFloat("volume", 0.4f);
        }

        using var again = new FilePreferences(File_, log);
        Assert.Equal("{\"sections\":{}}", again.GetString("settings"));
        Assert.Equal(1, again.GetInt("tutorialHint"));
        Assert.Equal(0.4f, again.GetFloat("volume"));
        Assert.Equal(["settings", "tutorialHint", "volume"], JsonNode.Parse(File.ReadAllText(File_)).Keys.Order(StringComparer.Ordinal));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The cases are a text cut off in the middle, an array instead of an object, a file without
    /// content, and two byte-order marks, of which a reader that skips one still meets the second.
    /// </summary>
    [Theory]
    [InlineData("{\"settings\": \"trunc")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    [InlineData("\uFEFF\uFEFF{}")]
    public void Unreadable_file_is_kept_aside_and_the_app_starts_fresh(string content)
    {
        File.WriteAllText(File_, content);
        using (var prefs = new FilePreferences(File_, log))
        {
            Assert.False(prefs.HasKey("settings"));
            Assert.Single(log.Errors, e => e.Contains("Preferences file could not be read"));
            var aside = Assert.Single(Directory.GetFiles(root, "preferences.json.broken-*"));
            // Bytes are compared because File.ReadAllText would drop a leading byte-order mark and
            // so hide a difference in the copy.
            Assert.Equal(Encoding.UTF8.GetBytes(content), File.ReadAllBytes(aside));
            prefs.SetInt("mic", 1);
        }
        using var again = new FilePreferences(File_, log);
        Assert.Equal(1, again.GetInt("mic"));
    }

    [Fact]
    public void Many_fast_changes_make_few_writes_and_quitting_stores_the_last_values()
    {
        using (var prefs = new FilePreferences(File_, log, minInterval: Never))
        {
            // A slider drag and a counter that moves every frame.
            for (var frame = 1; frame <= 2000; frame++)
            {
                prefs.SetString("settings", "{\"Intensity\":" + frame + "}");
                prefs.SetFloat("timePlayed", frame / 60f);
                // The value is right in every round although the file is hardly ever written, so
                // reads are answered from memory.
                Assert.Equal("{\"Intensity\":" + frame + "}", prefs.GetString("settings"));
            }
            // At most the first change was written at once; every later one waits for the interval.
            Assert.InRange(prefs.Writes, 0, 1);
        }

        // With an interval of ten minutes, only the flush on Dispose can have brought frame 2000
        // into the file.
        var stored = JsonNode.Parse(File.ReadAllText(File_));
        Assert.Equal("{\"Intensity\":2000}", stored["settings"].Value);
        Assert.Equal(2000 / 60f, stored["timePlayed"].AsFloat);
        Assert.Single(Directory.GetFiles(root));
    }

    [Fact]
    public void The_file_follows_the_changes_without_a_quit_and_never_faster_than_the_interval()
    {
        var interval = TimeSpan.FromMilliseconds(20);
        // The watch starts before the store exists, so the elapsed time covers every write;
        // started later, it could make the upper bound too low.
        var watch = Stopwatch.StartNew();
        using var prefs = new FilePreferences(File_, log, minInterval: interval);
        for (var i = 1; i <= 150; i++)
        {
            prefs.SetInt("round", i);
            Thread.Sleep(1);
        }

        WaitUntil(() => !prefs.Behind, "the writer to catch up");
        // The count is taken before the time, so no write can be counted that falls outside the
        // measured span.
        var writes = prefs.Writes;
        var elapsed = watch.Elapsed;

        Assert.Equal(150, JsonNode.Parse(File.ReadAllText(File_))["round"].AsInt);
        // Writes start at least one interval apart, the first one at once.
        Assert.InRange(writes, 1, (long)(elapsed / interval) + 1);
    }

    [Fact]
    public void A_store_that_cannot_be_written_says_so_once_keeps_its_values_and_writes_when_it_can()
    {
        // A plain file where the store's folder should be: every write fails, for root as for anyone.
        var folder = Path.Combine(root, "home");
        File.WriteAllText(folder, "");
        var path = Path.Combine(folder, "preferences.json");
        using var prefs = new FilePreferences(path, log, minInterval: TimeSpan.FromMilliseconds(5), retryInterval: TimeSpan.FromMilliseconds(20));

        prefs.SetInt("round", 1);
        // Waiting for the first failure makes sure that the changes below arrive while the store
        // is already failing.
        WaitUntil(() => log.Errors.Count > 0, "the failed write to be logged");
        // The 29 changes take at least 145 ms, time for several retries at 20 ms; all of them
        // fail, yet only one error may be logged.
        for (var i = 2; i <= 30; i++)
        {
            prefs.SetInt("round", i);
            Thread.Sleep(5);
        }
        Assert.Equal(30, prefs.GetInt("round"));
        Assert.True(prefs.Behind);

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        // Nothing is set after the folder is back, so the writer has to retry on its own to store
        // round 30.
        WaitUntil(() => !prefs.Behind, "the write after the folder came back");

        Assert.Equal(30, JsonNode.Parse(File.ReadAllText(path))["round"].AsInt);
        var error = Assert.Single(log.Errors);
        Assert.Contains("Preferences could not be written to " + path, error);
        Assert.Single(log.Lines, l => l == "Preferences written again to " + path);
    }

    [Fact]
    public void A_store_still_unwritable_at_quitting_says_the_changes_are_lost()
    {
        var folder = Path.Combine(root, "home");
        File.WriteAllText(folder, "");
        var path = Path.Combine(folder, "preferences.json");
        // A retry after ten minutes never falls within the test, so the second error can only come
        // from Dispose.
        using (var prefs = new FilePreferences(path, log, retryInterval: Never))
        {
            prefs.SetInt("round", 1);
            WaitUntil(() => log.Errors.Count > 0, "the failed write to be logged");
            prefs.SetInt("round", 2);
        }

        Assert.Equal(2, log.Errors.Count);
        Assert.Contains("Preferences of this run could not be stored in " + path, log.Errors[1]);
    }

    /// <summary>
    /// Polls every 2 ms and tests the condition before the clock, so one that already holds returns
    /// at once. After Patience has passed it throws with the given text, which names the step that
    /// hung.
    /// </summary>
    static void WaitUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Patience) throw new TimeoutException("waited in vain for " + what);
            Thread.Sleep(2);
        }
    }
}
