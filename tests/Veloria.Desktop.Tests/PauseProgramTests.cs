/*
 * Runs the program headless with a scripted input file and compares the window lines it prints
 * with the expected pause and resume pair.
 */
namespace Veloria.Desktop.Tests;

/// <summary>The real program: hiding its window is the app's pause, showing it again the resume.</summary>
public sealed class PauseProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-pause-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_scripted_hide_and_show_pause_and_resume_the_app_once_each()
    {
        var script = Path.Combine(folder, "pause.json");
        // The second hide arrives while the window is already hidden and must add no line. The run
        // lasts 30 frames of 0.016666 s, about 0.5 s, so the show at 0.3 s still falls inside it.
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "hide"}, {"t": 0.15, "type": "hide"}, {"t": 0.3, "type": "show"}]
            """);

        var result = ProgramRun.StartIn(Path.Combine(folder, "home"), "--headless", "--verbose", "--frames", "30",
            "--fixed-dt", "0.016666", "--size", "320x180", "--input", script);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var lines = result.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("The window is", StringComparison.Ordinal)).ToList();
        Assert.Equal(["The window is hidden: the app pauses", "The window is back: the app resumes"], lines);
    }
}
