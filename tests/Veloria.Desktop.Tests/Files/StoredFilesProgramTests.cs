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
        info.Environment["PROGRAM"] = Path.Combine(AppContext.BaseDirectory, "Veloria.dll");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not exit");
        }
        return (process.ExitCode, errors.Result);
    }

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

        var run = Shell($"umask 000 && exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 40 --fixed-dt 0.016666 --input '{script}'");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(Path.Combine(Home, "data", "Piped.json")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Home, "Pictures"), "*.png", SearchOption.AllDirectories));
        var entries = Directory.GetFileSystemEntries(Home, "*", SearchOption.AllDirectories).Append(Home).ToList();
        Assert.All(entries, path => Assert.Equal(
            Directory.Exists(path) ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite,
            File.GetUnixFileMode(path)));
    }

    [Fact]
    public void An_input_file_given_as_a_pipe_is_read_once_with_its_menu_events()
    {
        var run = Shell($"exec dotnet \"$PROGRAM\" --no-intro --headless --size 320x180 --frames 40 --fixed-dt 0.016666 --input <(cat <<'EOF'\n{SavePreset}\nEOF\n)");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.True(File.Exists(Path.Combine(Home, "data", "Piped.json")), "the menu events of the piped script did not run");
    }
}
