using System.Globalization;
using System.Text.RegularExpressions;
using Veloria.Json;

namespace Veloria.Desktop.Tests;

/// <summary>However the user quits, the preferences the last frames changed are in the file when the process has ended.</summary>
public sealed partial class QuitTests : IDisposable
{
    const double FrameSeconds = 0.01;
    readonly string home = Directory.CreateTempSubdirectory("veloria-quit-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void A_signal_stores_what_the_last_frame_changed(string signal)
    {
        // No frame limit: only the signal can end this run. It comes when some frames have run, so that the
        // last ones changed the counter after the writer's last paced write.
        var run = ProgramRun.StartInHomeAndSignal(home, signal, TimeSpan.FromSeconds(1), "--headless", "--fixed-dt", FrameSeconds.ToString(CultureInfo.InvariantCulture), "--size", "48x32");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var frames = int.Parse(StoppedAfter().Match(run.Output).Groups[1].Value, CultureInfo.InvariantCulture);
        // The menu counts the time played every frame but stores it only in steps and when the app quits, so only
        // the write at quitting can hold the count of the very last frame.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(home, "preferences.json")));
        Assert.Equal(frames * FrameSeconds, stored["timePlayed"].AsDouble, FrameSeconds / 2);
        Assert.Empty(Directory.GetFiles(home, "*.tmp"));
    }

    [Theory]
    [InlineData("Left Ctrl", true)]
    [InlineData("Right Ctrl", true)]
    [InlineData("Left Shift", false)]
    public void Ctrl_and_Q_quit_the_run_and_Q_with_another_key_does_not(string modifier, bool quits)
    {
        var script = Path.Combine(home, "keys.json");
        File.WriteAllText(script, $$"""
            [{"t": 0.2, "type": "key", "key": "{{modifier}}", "down": true},
             {"t": 0.25, "type": "key", "key": "Q", "down": true}]
            """);

        var run = ProgramRun.StartIn(home, "--headless", "--verbose", "--frames", "100", "--fixed-dt", FrameSeconds.ToString(CultureInfo.InvariantCulture), "--size", "48x32", "--input", script);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var frames = int.Parse(StoppedAfter().Match(run.Output).Groups[1].Value, CultureInfo.InvariantCulture);
        if (quits) Assert.InRange(frames, 25, 30);
        else Assert.Equal(100, frames);
        Assert.True(File.Exists(Path.Combine(home, "preferences.json")));
    }

    [GeneratedRegex(@"Stopped after (\d+) frames")]
    private static partial Regex StoppedAfter();
}
