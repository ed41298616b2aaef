/*
 * Feeds pipes, folders, sockets, endless files and oversized files to the real program by one road
 * after another and checks that each is refused. The theory chooses the extension and size cap for
 * the road, makes the files with NotRegularFiles and passes them to one of three drivers.
 * ThroughScript plays drops and file dialogs in a single run, ThroughArguments starts one program
 * per file, and ThroughHandOff sends files from later starts to a first one that keeps running.
 * Each driver returns log text, in which the theory looks for the error lines and counts the
 * notifications. Finally the data folder must hold nothing new.
 */
using System.Diagnostics;
using Veloria.Audio;
using Veloria.PictureFiles;
using Veloria.Presets;

namespace Veloria.Desktop.Tests.Files;

/// <summary>
/// Every road a file from outside takes into the real program, each given every kind of file that is not a
/// usable regular one: each ends with a notification, an error line naming the file and nothing changed. A road
/// that blocked on one would hold the run until the harness's limit and fail it.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class OutsideFileProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-outside-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The Drop roads use the drop event; OpenDialog, Music and Picture press a menu button and
    /// answer its file dialog. Argument opens the file in the start that was given it, HandOff in a
    /// program already running.
    /// </summary>
    public enum Road { DropPreset, DropPicture, DropMusic, Argument, HandOff, OpenDialog, Music, Picture }

    const string ImportFailed = "Notification \"Preset importing failed\"";

    /// <summary>
    /// The home of the script and hand-off runs. ThroughArguments gives each of its runs another
    /// one.
    /// </summary>
    string Home => Path.Combine(folder, "home");
    string Data => Path.Combine(Home, "data");
    string LogText => File.ReadAllText(Path.Combine(Data, "logs", "veloria.log"));

    Dictionary<string, string> Environment() => new() { ["VELORIA_HOME"] = Home };

    [Theory]
    [InlineData(Road.DropPreset)]
    [InlineData(Road.DropPicture)]
    [InlineData(Road.DropMusic)]
    [InlineData(Road.Argument)]
    [InlineData(Road.HandOff)]
    [InlineData(Road.OpenDialog)]
    [InlineData(Road.Music)]
    [InlineData(Road.Picture)]
    public void Every_kind_of_file_that_is_not_a_regular_one_is_refused_with_a_notification_and_changes_nothing(Road road)
    {
        // The cap has to be that of the road's own reader, because the overcap file is made just
        // one byte longer than it.
        var (extension, cap) = road switch
        {
            Road.Music or Road.DropMusic => ("wav", IAudioClipLoader.MaxFileBytes),
            Road.Picture or Road.DropPicture => ("png", PictureBounds.MaxFileBytes),
            _ => ("veloria", (long)PresetExchange.MaxFileBytes),
        };
        // Disposed when the test method ends, so the thread that keeps a file growing has stopped
        // before Dispose deletes the folder.
        using var files = new NotRegularFiles(Directory.CreateDirectory(Path.Combine(folder, "files")).FullName, extension, cap);
        // A folder never gets past the command line: the program says so before any window opens.
        var inApp = road is Road.Argument or Road.HandOff ? NotRegularFiles.Kinds.Where(k => k != "folder").ToArray() : NotRegularFiles.Kinds;

        var log = road switch
        {
            Road.Argument => ThroughArguments(files),
            Road.HandOff => ThroughHandOff(files, inApp.Length),
            _ => ThroughScript(road, files),
        };

        // The word ERROR and the file's full path must stand on the same line, so an error about
        // another file does not count.
        foreach (var kind in inApp)
            Assert.True(log.Split('\n').Any(l => l.Contains("ERROR", StringComparison.Ordinal) && l.Contains(files.Path(kind), StringComparison.Ordinal)),
                $"no error line names the {kind}:\n{log}");
        var notices = road switch
        {
            Road.Music or Road.DropMusic => new[] { "Notification \"File not playable\"", "Notification \"File not copied\"" },
            Road.Picture or Road.DropPicture => ["Notification \"Picture not loaded\""],
            _ => [ImportFailed],
        };
        // An exact count, so a file refused silently or announced twice fails: six notices on the
        // scripted roads, five for Argument and HandOff, where the folder is left out. For music
        // either of the two titles counts.
        Assert.Equal(inApp.Length, log.Split('\n').Count(l => notices.Any(n => l.Contains(n, StringComparison.Ordinal))));

        // Nothing kept: no imported preset, no song copy, no background picture.
        Assert.DoesNotContain("Preset imported", log);
        NothingKept(Data);
    }

    string ThroughScript(Road road, NotRegularFiles files)
    {
        var events = new List<string>();
        var t = 0.1;
        // Each call moves the clock on by 0.25 s, so the six files come at 0.35, 0.6 and so on up
        // to 1.6 s, after the setup events below. The invariant culture keeps the decimal point
        // that JSON requires.
        string Time() => (t += 0.25).ToString(System.Globalization.CultureInfo.InvariantCulture);
        switch (road)
        {
            case Road.OpenDialog:
                events.Add("""{"t": 0.05, "type": "menu", "action": "open"}, {"t": 0.06, "type": "menu", "action": "tab", "tab": "look"}""");
                break;
            case Road.Music:
                // Turns the visualizer on, sets the source to Files and confirms the dialog that
                // follows the first Load file press. The presses in the loop below come without a
                // confirmation.
                events.Add("""
                    {"t": 0.05, "type": "menu", "action": "open"}, {"t": 0.06, "type": "menu", "action": "tab", "tab": "sound"},
                    {"t": 0.07, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
                    {"t": 0.08, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Files"},
                    {"t": 0.09, "type": "menu", "action": "button", "section": "Music", "label": "Load file"},
                    {"t": 0.1, "type": "menu", "action": "dialog", "choice": "confirm"}
                    """);
                break;
            case Road.Picture:
                events.Add("""
                    {"t": 0.05, "type": "menu", "action": "open"}, {"t": 0.06, "type": "menu", "action": "tab", "tab": "behaviour"},
                    {"t": 0.07, "type": "menu", "action": "select", "section": "Background", "param": "Type", "title": "Image"}
                    """);
                break;
        }
        foreach (var kind in NotRegularFiles.Kinds)
        {
            // Taken once per file, so a button press and the answer to its file dialog share one
            // time and stand in the script in that order.
            var at = Time();
            var path = files.Path(kind);
            events.Add(road switch
            {
                Road.DropPreset or Road.DropPicture or Road.DropMusic => $$"""{"t": {{at}}, "type": "drop", "path": "{{path}}"}""",
                Road.OpenDialog => $$"""{"t": {{at}}, "type": "menu", "action": "button", "section": "Presets", "label": "Import"}, {"t": {{at}}, "type": "file-dialog", "path": "{{path}}"}""",
                Road.Music => $$"""{"t": {{at}}, "type": "menu", "action": "button", "section": "Music", "label": "Load file"}, {"t": {{at}}, "type": "file-dialog", "path": "{{path}}"}""",
                _ => $$"""{"t": {{at}}, "type": "menu", "action": "button", "section": "Background", "label": "Load image"}, {"t": {{at}}, "type": "file-dialog", "path": "{{path}}"}""",
            });
        }
        var script = Path.Combine(folder, "script.json");
        // One entry may hold several events already parted by commas, so joining the entries with
        // commas still gives a flat array.
        File.WriteAllText(script, "[" + string.Join(",\n", events) + "]");
        // A second of frames after the last event, for the worker that reads a picture.
        var run = ProgramRun.StartWith(Environment(), "--headless", "--size", "320x180", "--frames", ((int)((t + 1) * 60)).ToString(),
            "--fixed-dt", "0.016666", "--input", script);
        Assert.True(run.ExitCode == 0, run.Errors);
        return LogText;
    }

    // One start per file, side by side, each in a home of its own; their logs read as one.
    string ThroughArguments(NotRegularFiles files)
    {
        // With a shared home, a start could hand its file to one already running, as
        // ThroughHandOff shows, instead of opening it itself.
        var runs = NotRegularFiles.Kinds.Select(kind => Task.Run(() =>
        {
            var home = Path.Combine(folder, "home-" + kind);
            var run = ProgramRun.StartWith(new Dictionary<string, string> { ["VELORIA_HOME"] = home },
                "--headless", "--size", "320x180", "--frames", "30", "--fixed-dt", "0.016666", files.Path(kind));
            return (kind, home, run);
        })).ToArray();
        var log = new System.Text.StringBuilder();
        // Result waits for each run in turn and throws here if its task failed.
        foreach (var (kind, home, run) in runs.Select(r => r.Result))
        {
            if (kind == "folder")
            {
                // The folder is refused with an exit code before there is a log to read, so this
                // run adds nothing to the joined text.
                Assert.Equal(DesktopApp.ExitBadArguments, run.ExitCode);
                Assert.Contains("is a folder, not a file", run.Errors);
                continue;
            }
            Assert.True(run.ExitCode == 0, run.Errors);
            log.Append(File.ReadAllText(Path.Combine(home, "data", "logs", "veloria.log")));
            NothingKept(Path.Combine(home, "data"));
        }
        // No run here used the shared home, yet the theory lists its data folder at the end, and
        // listing a missing folder would throw.
        Directory.CreateDirectory(Path.Combine(Data, "logs"));
        return log.ToString();
    }

    string ThroughHandOff(NotRegularFiles files, int expected)
    {
        var environment = Environment();
        var socket = Path.Combine(Home, "runtime", Veloria.Desktop.Association.SingleInstance.SocketName);
        // Read from its output, as the run goes.
        var output = new System.Text.StringBuilder();
        // Output lines are added by a callback while the test polls the text, and StringBuilder
        // does not allow that without a lock.
        string Said() { lock (output) return output.ToString(); }
        // Started without --frames, so it runs on until the finally block ends it.
        using var first = ProgramRun.Launch(environment, line => { lock (output) output.AppendLine(line); }, "--verbose", "--headless", "--size", "320x180");
        try
        {
            // The socket file shows that the first start is listening. A second start made earlier
            // would have nobody to hand its file to.
            Assert.True(Eventually.True(() => File.Exists(socket)), "the first start never listened");
            foreach (var kind in NotRegularFiles.Kinds)
            {
                var second = ProgramRun.StartWith(environment, "--headless", files.Path(kind));
                if (kind == "folder")
                {
                    Assert.Equal(DesktopApp.ExitBadArguments, second.ExitCode);
                    Assert.Contains("is a folder, not a file", second.Errors);
                }
                else Assert.Contains("handed to the running Veloria window", second.Output);
            }
            // A second start can exit before the first has dealt with its file, so the refusals
            // are waited for. At least the expected number is enough here; the theory checks the
            // exact count.
            Assert.True(Eventually.True(() => Said().Split('\n').Count(l => l.Contains(ImportFailed, StringComparison.Ordinal)) >= expected),
                "the first start did not refuse every handed file:\n" + Said());
            return Said();
        }
        finally
        {
            // Also reached when an assertion fails, so the program is not left running: TERM
            // first, then a kill if it has not exited within 60 seconds.
            using (var term = Process.Start("kill", ["-s", "TERM", first.Id.ToString()])) term.WaitForExit();
            if (!first.WaitForExit(60_000)) first.Kill(entireProcessTree: true);
        }
    }

    // The data folder of a run holds only what every start writes.
    static void NothingKept(string data)
    {
        // Looks only at files directly in the folder, so the logs folder does not count, and
        // backup.json is let through by name.
        var kept = Directory.GetFiles(data).Select(Path.GetFileName).Where(f => f != "backup.json").ToList();
        Assert.True(kept.Count == 0, "kept: " + string.Join(", ", kept));
    }
}
