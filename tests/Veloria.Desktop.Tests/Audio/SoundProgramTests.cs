namespace Veloria.Desktop.Tests.Audio;

/// <summary>The real program with SDL's disk audio driver: what it plays lands in a file.</summary>
public sealed class SoundProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_menu_click_reaches_the_speakers_through_the_mixer()
    {
        var script = Path.Combine(folder, "click.json");
        File.WriteAllText(script, """
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.5, "type": "menu", "action": "tab", "tab": "behaviour"}]
            """);
        var sound = Path.Combine(folder, "played.raw");

        var environment = new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = Path.Combine(folder, "home"),
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = sound,
        };

        var result = ProgramRun.StartWith(environment, "--headless", "--frames", "60", "--fixed-dt", "0.016666", "--size", "640x360", "--input", script);

        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        Assert.DoesNotContain("plays silently", result.Output);
        // The mixer asks SDL for 48 kHz stereo floats; the disk device writes what it is given.
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(sound));
        var loudest = 0f;
        foreach (var s in samples) loudest = Math.Max(loudest, Math.Abs(s));
        Assert.True(loudest > 0.05f, "the click was not heard: loudest sample " + loudest);
    }
}
