/*
 * Runs the real program with the XDG folders pointed below a temp home, then looks at where its
 * files landed. The theory names the pictures folder first by XDG_PICTURES_DIR and then by
 * user-dirs.dirs in the config folder. A scripted F12 press makes the screenshot to look for. A
 * log planted in the data folder before the start must afterwards be found in the state folder.
 */
namespace Veloria.Desktop.Tests.Files;

/// <summary>
/// The program without VELORIA_HOME, in a home folder of the test's own: pictures where the desktop's folder
/// lookup says (the variable, else user-dirs.dirs), logs in the state folder with the old ones moved there.
/// </summary>
public sealed class DesktopFoldersProgramTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("veloria-desktop-home-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Screenshots_go_to_the_pictures_folder_the_desktop_names_and_logs_to_the_state_folder(bool variable)
    {
        var config = Path.Combine(home, "config");
        var data = Path.Combine(home, "data");
        var state = Path.Combine(home, "state");
        // These folders lie below the temp home, so the test knows where to look and Dispose
        // removes what the run wrote there.
        var environment = new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = "",
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = config,
            ["XDG_DATA_HOME"] = data,
            ["XDG_STATE_HOME"] = state,
            ["XDG_CACHE_HOME"] = Path.Combine(home, "cache"),
            ["XDG_RUNTIME_DIR"] = "",
        };
        string pictures;
        if (variable)
        {
            pictures = Path.Combine(home, "Bilder");
            environment["XDG_PICTURES_DIR"] = pictures;
        }
        else
        {
            pictures = Path.Combine(home, "Fotos");
            Directory.CreateDirectory(config);
            // The program has to expand $HOME itself, with the HOME set above, to arrive at the
            // Fotos folder.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Fotos\"\n");
        }
        // Logs of an earlier version, in the data folder.
        Directory.CreateDirectory(Path.Combine(data, "veloria", "logs"));
        File.WriteAllText(Path.Combine(data, "veloria", "logs", "veloria.log"), "an earlier run\n");
        var script = Path.Combine(home, "shot.json");
        File.WriteAllText(script, """[{"t": 0.1, "type": "key", "key": "F12", "down": true}, {"t": 0.15, "type": "key", "key": "F12", "down": false}]""");

        // 30 frames of 0.016666 s make about 0.5 s, so F12 is pressed at 0.1 s and let go at 0.15
        // s with time left to save.
        var run = ProgramRun.StartWith(environment, "--headless", "--frames", "30", "--fixed-dt", "0.016666", "--size", "96x54", "--input", script);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.True(File.Exists(Path.Combine(pictures, "Veloria", "Image.png")), string.Join("\n", Directory.GetFiles(home, "*", SearchOption.AllDirectories)));
        Assert.Contains("Screenshot", File.ReadAllText(Path.Combine(state, "veloria", "veloria.log")));
        // This run writes its own veloria.log, so the moved one has to appear as veloria.1.log
        // with its text unchanged.
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(state, "veloria", "veloria.1.log")));
        Assert.False(Directory.Exists(Path.Combine(data, "veloria", "logs")));
    }
}
