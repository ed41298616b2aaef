/*
 * Starts the real program from bash and checks how it treats its own stored files. Shell runs one
 * command with the home and the program's path in its environment, and returns the exit code and
 * the error output. The tests look at the permissions of what a run writes, at stored pictures,
 * songs and preferences that have turned into pipes or devices, and at an input script that
 * arrives through a pipe. Bad files are put into the home before the start, since it is the start
 * that has to cope with them.
 */
using System.Diagnostics;

namespace Veloria.Desktop.Tests.Files;

/// <summary>How the real program stores and takes in files, started from a shell as a person would.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class StoredFilesProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-stored-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Home => Path.Combine(folder, "home");

    // The program under bash, so the test can set what a shell sets (umask, process substitution).
    (int ExitCode, string Errors) Shell(string command)
    {
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(command);
        info.Environment["VELORIA_HOME"] = Home;
        // Commands refer to this as "$PROGRAM", so the path needs no escaping inside the command
        // text.
        info.Environment["PROGRAM"] = Path.Combine(AppContext.BaseDirectory, "Veloria.dll");
        using var process = Process.Start(info)!;
        // Both streams are drained while the program runs. A pipe left unread would fill up, and
        // the program would block on writing and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit");
        }
        return (process.ExitCode, errors.Result);
    }

    /// <summary>
    /// Types the name Piped into the save field, which must produce Piped.json in the data folder,
    /// then takes a screenshot with F12. The last event is at 0.3 s, well inside the 40 frames,
    /// about 0.67 s, that its users run.
    /// </summary>
    const string SavePreset = """
        [{"t": 0.1, "type": "menu", "action": "open"},
         {"t": 0.15, "type": "menu", "action": "tab", "tab": "look"},
         {"t": 0.2, "type": "menu", "action": "type", "section": "Presets", "param": "Save as ...", "text": "Piped"},
         {"t": 0.3, "type": "key", "key": "F12"}]
        """;

    [Fact]
    public void Under_umask_000_every_folder_the_app_makes_is_0700_and_every_file_0600()
    {
        var script = Path.Combine(folder, "save.json");
        File.WriteAllText(script, SavePreset);

        // A umask of 000 takes no bits away, so the modes found are those the program asked for.
        // Under 077, a file requested as 0666 would come out as 0600 and hide the mistake. With
        // exec the program replaces bash, so the exit code is its own.
        var run = Shell($"umask 000 && exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 40 --fixed-dt 0.016666 --input '{script}'");

        Assert.True(run.ExitCode == 0, run.Errors);
        // These two checks make sure that a preset and a screenshot are among the entries whose
        // modes are compared.
        Assert.True(File.Exists(Path.Combine(Home, "data", "Piped.json")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Home, "Pictures"), "*.png", SearchOption.AllDirectories));
        // The listing leaves out the folder it starts from, so Home is added by hand.
        var entries = Directory.GetFileSystemEntries(Home, "*", SearchOption.AllDirectories).Append(Home).ToList();
        Assert.All(entries, path => Assert.Equal(
            Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite,
            File.GetUnixFileMode(path)));
    }

    [Fact]
    public void Stored_files_that_are_no_longer_regular_ones_are_refused_at_start_and_the_app_runs_on()
    {
        var data = Directory.CreateDirectory(Path.Combine(Home, "data")).FullName;
        using (var mkfifo = Process.Start("mkfifo", [Path.Combine(data, "Photo.png")])) mkfifo.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(data, "song.wav"), "/dev/zero");
        // Names the link as the stored song, so the start tries to read it. The picture is only
        // asked for once the script below sets the background type to Image.
        File.WriteAllText(Path.Combine(Home, "preferences.json"), """{"clipPath": "/song.wav", "mic": 0}""");
        var script = Path.Combine(folder, "image.json");
        File.WriteAllText(script, """
            [{"t": 0.05, "type": "menu", "action": "open"}, {"t": 0.06, "type": "menu", "action": "tab", "tab": "behaviour"},
             {"t": 0.07, "type": "menu", "action": "select", "section": "Background", "param": "Type", "title": "Image"}]
            """);

        var run = Shell($"exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 30 --fixed-dt 0.016666 --input '{script}'");

        Assert.True(run.ExitCode == 0, run.Errors);
        var log = File.ReadAllText(Path.Combine(data, "logs", "veloria.log"));
        Assert.Contains("ERROR Background picture not read: \"" + Path.Combine(data, "Photo.png") + "\" is a named pipe (FIFO), not a regular file", log);
        Assert.Contains("ERROR \"song.wav\" could not be read: \"" + Path.Combine(data, "song.wav") + "\" is a character device, not a regular file", log);
        Assert.Contains("Notification \"File not playable\"", log);
    }

    [Fact]
    public void A_preferences_file_that_is_a_pipe_is_kept_aside_and_the_app_starts_fresh()
    {
        Directory.CreateDirectory(Home);
        var preferences = Path.Combine(Home, "preferences.json");
        // Nobody writes to this pipe, so a start that simply opened it for reading would wait
        // until Shell's two-minute limit.
        using (var mkfifo = Process.Start("mkfifo", [preferences])) mkfifo.WaitForExit();

        var run = Shell("exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 10 --fixed-dt 0.016666");

        Assert.True(run.ExitCode == 0, run.Errors);
        // Only the beginning of the new name is compared, because what follows .broken- is not
        // fixed here.
        Assert.Contains("is a named pipe (FIFO), not a regular file); kept it as " + preferences + ".broken-", run.Errors);
        // The fresh file in its place is a regular one (the reader refuses anything else, never waiting).
        Veloria.Desktop.Files.UnixRegularFileOpener.Install();
        Assert.StartsWith("{", Storage.RegularFile.ReadAllText(preferences, 1 << 20));
    }

    [Fact]
    public void An_input_file_given_as_a_pipe_is_read_once_with_its_menu_events()
    {
        // Bash replaces <(...) with a path to a pipe, whose content is gone once read, so a second
        // pass over the file for the menu events would find nothing. The quoted EOF keeps bash
        // from expanding anything in the script.
        var run = Shell($"exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 40 --fixed-dt 0.016666 --input <(cat <<'EOF'\n{SavePreset}\nEOF\n)");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(Path.Combine(Home, "data", "Piped.json")), "the menu events of the piped script did not run");
    }
}
