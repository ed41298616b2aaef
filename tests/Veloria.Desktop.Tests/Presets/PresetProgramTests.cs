/*
 * Runs the real program as a separate process and judges it by exit code, console output and the
 * files it leaves. Most flows start from ExportedSunset, which drives the menu with a timed JSON
 * script and yields a preset file for the tests to import. Home gives a run its own VELORIA_HOME
 * under the temporary folder, and Data finds what that run stored, so homes "a" and "b" never
 * share presets. The last two tests cover the file association: installing and removing it, and
 * quoting program paths for its Exec line.
 */
using System.Diagnostics;
using Veloria.Desktop.Association;
using Veloria.Json;

namespace Veloria.Desktop.Tests.Presets;

/// <summary>The preset flows through the real program: scripted dialogs, a file argument, a second start, the file association.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PresetProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-presets-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    Dictionary<string, string> Home(string name) => new() { ["VELORIA_HOME"] = Path.Combine(folder, name) };

    string Data(string home, string file) => Path.Combine(folder, home, "data", file);

    string Script(string json)
    {
        // The random suffix lets one test write several scripts into the same folder without
        // overwriting an earlier one.
        var path = Path.Combine(folder, "script-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    // Saves "Sunset" in home "a", exports it through the scripted save dialog, deletes it and imports it back.
    string ExportedSunset()
    {
        var exported = Path.Combine(folder, "Sunset.veloria");
        // Each file-dialog event answers the button pressed just before it. The first Import is
        // answered without a path and the second with the exported file, so the run has to get
        // through a dialog that yields nothing and still import afterwards.
        var script = Script($$"""
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.15, "type": "menu", "action": "tab", "tab": "look"},
             {"t": 0.2, "type": "menu", "action": "type", "section": "Presets", "param": "Save as ...", "text": "Sunset"},
             {"t": 0.3, "type": "menu", "action": "button", "section": "Presets", "label": "Export"},
             {"t": 0.35, "type": "file-dialog", "path": "{{exported}}"},
             {"t": 0.4, "type": "menu", "action": "button", "section": "Presets", "label": "Delete"},
             {"t": 0.5, "type": "menu", "action": "button", "section": "Presets", "label": "Import"},
             {"t": 0.55, "type": "file-dialog"},
             {"t": 0.6, "type": "menu", "action": "button", "section": "Presets", "label": "Import"},
             {"t": 0.65, "type": "file-dialog", "path": "{{exported}}"}]
            """);
        // Fifty frames of 0.016666 s make about 0.83 s, which leaves some ten frames after the
        // last event at 0.65 s. Later events need more frames.
        var run = ProgramRun.StartWith(Home("a"), "--headless", "--frames", "50", "--fixed-dt", "0.016666", "--input", script);
        Assert.True(run.ExitCode == 0, run.Errors);
        return exported;
    }

    [Fact]
    public void Save_export_delete_and_import_run_through_the_scripted_dialogs()
    {
        var exported = ExportedSunset();

        Assert.True(File.Exists(exported));
        var imported = JsonNode.Parse(File.ReadAllText(Data("a", "Sunset.json")));
        Assert.Equal("Sunset", imported["name"].Value);
        Assert.True(imported["Fluid"].IsObject);
    }

    [Fact]
    public void A_file_argument_imports_and_a_second_start_hands_its_file_to_the_first()
    {
        // The preset is made in home "a", so a Sunset.json in home "b" can only come from the
        // handed file.
        var exported = ExportedSunset();
        var environment = Home("b");
        var runtime = Path.Combine(folder, "b", "runtime");
        var log = Data("b", Path.Combine("logs", "veloria.log"));

        using var first = ProgramRun.Launch(environment, "--headless");
        try
        {
            // The second start must wait for the socket; launched sooner, it would find nobody to
            // hand its file to.
            Assert.True(Eventually.True(() => File.Exists(Path.Combine(runtime, SingleInstance.SocketName))), "the first start never listened");

            var second = ProgramRun.StartWith(environment, "--headless", exported);

            Assert.Equal(0, second.ExitCode);
            Assert.Contains("handed to the running Veloria window", second.Output);
            Assert.DoesNotContain("Window ", second.Output);
            // The import happens in the first process, which may still be at work when the second
            // has exited, so the file is polled for.
            Assert.True(Eventually.True(() => File.Exists(Data("b", "Sunset.json"))), "the first start never imported the handed file");
            // The second start never rotated the window's log: it is the first start's, still written to.
            Assert.False(File.Exists(Data("b", Path.Combine("logs", "veloria.1.log"))));
            Assert.Contains("Receiving opened files on", LiveLog.Read(log));
        }
        finally
        {
            // The first start has no frame limit and ends only by this signal. Sending it in the
            // finally block keeps a failed assertion from leaving the process running, and TERM
            // rather than a kill lets it exit with 0 and remove its socket, as checked below.
            using (var term = Process.Start("kill", ["-s", "TERM", first.Id.ToString()])) term.WaitForExit();
            if (!first.WaitForExit(60_000)) first.Kill(entireProcessTree: true);
        }
        Assert.Equal(0, first.ExitCode);
        Assert.False(File.Exists(Path.Combine(runtime, SingleInstance.SocketName)));
    }


    [Fact]
    public void The_file_type_command_installs_and_removes_the_desktop_entry_and_mime_type()
    {
        // Redirecting the data home keeps the command away from the real user's desktop entries
        // and MIME types.
        var dataHome = Path.Combine(folder, "share");
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataHome };

        var install = ProgramRun.StartWith(environment, "--install-file-type");

        Assert.True(install.ExitCode == 0, install.Errors);
        var entry = File.ReadAllText(FileTypeRegistration.DesktopFile(dataHome));
        Assert.Contains("MimeType=application/x-veloria;", entry);
        Assert.Contains("Veloria.dll\" %f", entry);
        Assert.Contains("Icon=io.github.veloria.Veloria", entry);
        Assert.Contains("StartupWMClass=io.github.veloria.Veloria", entry);
        var icons = Directory.GetFiles(Path.Combine(dataHome, "icons", "hicolor"), "*", SearchOption.AllDirectories);
        // Twenty is what two icons come to, each in nine PNG sizes and one scalable SVG: 2 × (9 +
        // 1).
        Assert.Equal(20, icons.Length);
        Assert.Contains("*.veloria", File.ReadAllText(FileTypeRegistration.MimeFile(dataHome)));

        var remove = ProgramRun.StartWith(environment, "--remove-file-type");

        Assert.True(remove.ExitCode == 0, remove.Errors);
        Assert.False(File.Exists(FileTypeRegistration.DesktopFile(dataHome)));
        Assert.False(File.Exists(FileTypeRegistration.MimeFile(dataHome)));
        // Only files are counted, so empty icon folders may stay behind.
        Assert.Empty(Directory.GetFiles(Path.Combine(dataHome, "icons"), "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Two layers of escaping meet here. Quoting for Exec puts a backslash before a quote,
    /// backtick, dollar sign or backslash, and the desktop entry's string rules then double each
    /// backslash: $HOME becomes \$HOME and then \\$HOME, while a single backslash ends up as four.
    /// A percent sign is doubled because it would otherwise start a field code such as %f.
    /// </summary>
    [Theory]
    [InlineData("/opt/Veloria/Veloria", "\"/opt/Veloria/Veloria\"")]
    [InlineData("/home/a b/100%/Veloria", "\"/home/a b/100%%/Veloria\"")]
    [InlineData("/x/$HOME`id`/\"q\"", "\"/x/\\\\$HOME\\\\`id\\\\`/\\\\\"q\\\\\"\"")]
    [InlineData("/x/back\\slash", "\"/x/back\\\\\\\\slash\"")]
    // A tab is a control character, which a value may hold only as its escape.
    [InlineData("/home/a\tb/Veloria", "\"/home/a\\tb/Veloria\"")]
    public void Program_paths_are_quoted_for_the_exec_line(string path, string quoted) =>
        Assert.Equal(quoted, Identity.DesktopEntryExec.Argument(path));
}
