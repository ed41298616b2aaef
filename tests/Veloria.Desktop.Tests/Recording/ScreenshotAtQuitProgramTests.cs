namespace Veloria.Desktop.Tests.Recording;

/// <summary>A screenshot asked for in the last frames of a run is still saved: quitting waits for it.</summary>
public sealed class ScreenshotAtQuitProgramTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("veloria-shot-quit-").FullName;

    [Theory]
    [InlineData("frames")]
    [InlineData("quit key")]
    public void A_screenshot_pressed_just_before_the_end_is_saved(string ending)
    {
        // F12 in the run's very last frame: the picture is read back and written only frames later.
        var script = Path.Combine(home, "shot.json");
        var end = ending == "frames" ? "" : """, {"t": 0.1, "type": "key", "key": "Left Ctrl", "down": true}, {"t": 0.1, "type": "key", "key": "Q", "down": true}""";
        File.WriteAllText(script, """[{"t": 0.1, "type": "key", "key": "F12", "down": true}""" + end + "]");

        var run = ProgramRun.StartIn(home, "--headless", "--frames", ending == "frames" ? "7" : "600", "--fixed-dt", "0.016666", "--size", "96x54", "--input", script, "--verbose");

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var pictures = Path.Combine(home, "Pictures", "Veloria");
        Assert.True(File.Exists(Path.Combine(pictures, "Image.png")), run.Output + run.Errors);
        Assert.Contains("Finishing work under way before quitting", run.Output + run.Errors);
    }

    public void Dispose() => Directory.Delete(home, recursive: true);
}
