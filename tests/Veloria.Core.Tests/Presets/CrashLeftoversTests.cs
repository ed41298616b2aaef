/*
 * Starts the app on folders filled with what an interrupted run could leave and checks what is
 * recovered, removed or left alone. The files must exist before the scene starts, so they are
 * written in the prepare callback. The preset list is rebuilt from files in the data folder, while
 * a LeftoverSweep component works through temporary files over several frames, so the test runs
 * frames until it reports Done. The assertions then compare the full folder contents, the preset
 * list and the log.
 */
using Veloria.Json;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;

namespace Veloria.Tests.Presets;

/// <summary>What a run killed while saving or recording leaves on disk, as the next start finds it.</summary>
public sealed class CrashLeftoversTests : IDisposable
{
    readonly FakeMediaFolders media = new();
    /// <summary>
    /// Old enough for the sweep to treat a file as abandoned. The fresh temporary file below gets
    /// the current time instead and must survive, as a running write could still own it.
    /// </summary>
    static readonly DateTime Long = DateTime.UtcNow.AddHours(-5);

    public void Dispose() => media.Dispose();

    /// <summary>
    /// Sets the time last, because writing the text would otherwise refresh it. The tests rely on
    /// these times for both the preset order and the age of leftovers.
    /// </summary>
    static void Write(string path, string text, DateTime time)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, time);
    }

    [Fact]
    public void Presets_the_list_lost_come_back_in_the_order_they_were_saved_and_leftovers_of_the_apps_writes_go()
    {
        var sections = Veloria.Tests.Settings.Documents.Default()["sections"].ToString();
        var pictures = Path.Combine(media.Pictures, "Veloria");
        var finished = Path.Combine(media.Videos, ".Veloria 2026-12-24 20.00.00.mp4.1a2b3c4d.part");
        // Filled inside the prepare callback, where the data folder first becomes known, and used
        // again by the assertions.
        string data = "";
        // The list starts with "Kept", which has a file, and "Gone", which has none. Both must
        // stay, since recovery adds entries and does not prune them.
        using var scene = MenuScene.Start(document: d => d["Presets"]["Choose ..."] = JsonNode.Parse("""{"all":[{"name":"Kept"},{"name":"Gone"}],"current":{"name":"Kept"}}"""),
            mediaFolders: media, prepare: p =>
            {
                data = p.Folders.PersistentDataPath;
                Write(Path.Combine(data, "Kept.json"), sections, Long.AddMinutes(3));
                // Saved later than "Night", though its name sorts first.
                Write(Path.Combine(data, "Dawn.json"), sections, Long.AddMinutes(2));
                Write(Path.Combine(data, "Night.json"), sections, Long.AddMinutes(1));
                // The app's own files and what is no preset file stay out of the list.
                foreach (var name in new[] { "backup.json", "Ziriv.json", "settings.broken-20260101-000000.json", "notes.txt", "bad name?.json", "Empty.json" })
                    Write(Path.Combine(data, name), name == "Empty.json" ? "" : sections, Long);
                // A folder whose name ends like a preset file must not be listed.
                Directory.CreateDirectory(Path.Combine(data, "Folder.json"));
                // The target never reaches an end when read, so following the link could hang the
                // start. The link itself must stay in place.
                File.CreateSymbolicLink(Path.Combine(data, "Linked.json"), "/dev/zero");
                // Leftovers of killed writes, and files that only look like them.
                Write(Path.Combine(data, ".Dawn.json.0f3a9c21.tmp"), "{", Long);
                // Removed together with the ".tmp" file above, which makes the two leftovers
                // counted in the log for this folder.
                Write(Path.Combine(data, ".settings.broken.1b2c3d4e.keep"), "{", Long);
                Write(Path.Combine(data, ".Fresh.json.00aa11bb.tmp"), "{", DateTime.UtcNow);
                // Old, but without the eight-character part between name and ending, so it does
                // not match the app's own pattern and is kept.
                Write(Path.Combine(data, ".mine.json.tmp"), "mine", Long);
                // Old and matching, but its content is no finished video, so it is deleted where
                // the next file is rescued.
                Write(Path.Combine(media.Videos, ".Veloria 2026-12-25 03.04.05.mp4.9e8d7c6b.part"), "mdat", Long);
                // The app was killed, its ffmpeg finished the file: the video is saved under its name, not removed.
                File.WriteAllBytes(finished, Veloria.Tests.Capture.Mp4BoxesTests.Finished());
                // WriteAllBytes does not go through Write, so the old time has to be set
                // separately.
                File.SetLastWriteTimeUtc(finished, Long);
                Write(Path.Combine(media.Videos, "." + new string('a', 32) + ".probe"), "", Long);
                Write(Path.Combine(media.Videos, "Holiday.mp4"), "video", Long);
                // A user's file that resembles a partial recording but lacks the app's name
                // pattern; it must remain.
                Write(Path.Combine(media.Videos, ".Holiday.mp4.part"), "video", Long);
                Write(Path.Combine(pictures, ".Image (2).png.12345678.tmp"), "png", Long);
                Write(Path.Combine(pictures, "Image.png"), "png", Long);
                // Same pattern as the picture above, but in the parent folder and not in the
                // "Veloria" subfolder, so it must not be touched.
                Write(Path.Combine(media.Pictures, ".Beach.png.12345678.tmp"), "someone else's", Long);
            });
        var sweep = scene.Host.MainCamera!.GetComponent<LeftoverSweep>()!;
        // The deadline keeps a sweep that never finishes from blocking the run; the assertions
        // below would then report what is missing.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!sweep.Done && DateTime.UtcNow < deadline) scene.Frame();

        // Existing entries keep their places and the recovered ones follow by save time: "Night"
        // at one minute, then "Dawn" at two, against the alphabet.
        Assert.Equal(["Kept", "Gone", "Night", "Dawn"], scene.PresetNames());
        Assert.Equal("""{"name":"Kept"}""", scene.Selected());
        Assert.Equal(["Kept", "Gone", "Night", "Dawn"], scene.Stored["Presets"]["Choose ..."]["all"].Select(e => e["name"].Value));
        Assert.Single(scene.Log.Lines, l => l == "Preset files without a list entry, added to the list: \"Night\", \"Dawn\"");

        // Ordinal order puts the dot first, then capitals, then small letters. "Empty.json",
        // "Linked.json" and the badly named file are still on disk: being refused as presets must
        // not delete them.
        Assert.Equal([".Fresh.json.00aa11bb.tmp", ".mine.json.tmp", "Dawn.json", "Empty.json", "Kept.json", "Linked.json", "Night.json", "Ziriv.json",
            "backup.json", "bad name?.json", "notes.txt", "settings.broken-20260101-000000.json"], scene.Folders.DataFileNames());
        Assert.Equal([".Holiday.mp4.part", "Holiday.mp4", "Veloria 2026-12-24 20.00.00.mp4"], Names(media.Videos));
        // The rescued recording may only be renamed; its bytes have to stay the same.
        Assert.Equal(Veloria.Tests.Capture.Mp4BoxesTests.Finished(), File.ReadAllBytes(Path.Combine(media.Videos, "Veloria 2026-12-24 20.00.00.mp4")));
        Assert.Single(scene.Log.Lines, l => l == "Saved a recording that an interrupted run left (its encoder had finished it): "
            + Path.Combine(media.Videos, "Veloria 2026-12-24 20.00.00.mp4"));
        Assert.Equal(["Image.png"], Names(pictures));
        Assert.Equal([".Beach.png.12345678.tmp"], Names(media.Pictures));
        Assert.Single(scene.Log.Lines, l => l.StartsWith("Removed 2 leftover files of interrupted writes from " + data + ": ", StringComparison.Ordinal));
        // The two are the unfinished ".part" and the ".probe" file; the rescued recording is not
        // counted as removed.
        Assert.Single(scene.Log.Lines, l => l.StartsWith("Removed 2 leftover files of interrupted writes from " + media.Videos + ": ", StringComparison.Ordinal));
        Assert.Empty(scene.Log.Errors);

        // A preset brought back is a preset like any other: it loads.
        scene.Document["Presets"]["Choose ..."]["current"] = JsonNode.Parse("""{"name":"Dawn"}""");
        // Selecting "Dawn" in the document first makes it the preset that loadPreset picks up.
        Assert.True(scene.Store().loadPreset(null));
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted ordinally to compare the same way under
    /// any culture.
    /// </summary>
    static IReadOnlyList<string> Names(string folder) =>
        [.. Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal)];
}
