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

    [Fact]
    public void Dragging_makes_music_that_the_untouched_screen_does_not()
    {
        var moves = string.Join(",\n", Enumerable.Range(1, 60).Select(i => $$"""{"t": {{0.2 + i / 60.0:0.000}}, "type": "move", "id": 0, "x": {{100 + 7 * i}}, "y": {{180 + 60 * Math.Sin(i / 5.0):0}}}"""));
        var dragged = Brightest("drag", $$"""[{"t": 0.2, "type": "down", "id": 0, "x": 100, "y": 180},{{moves}}]""");
        var untouched = Brightest("untouched", "[]");

        // The ambient chords are soft and dark; the pad's saws and the waves' noise reach far higher.
        Assert.True(dragged > 4 * untouched, $"dragged {dragged}, untouched {untouched}");
    }

    /// <summary>The largest step from one sample to the next: it grows with loudness and with brightness.</summary>
    float Brightest(string name, string events)
    {
        var script = Path.Combine(folder, name + ".json");
        File.WriteAllText(script, events);
        var sound = Path.Combine(folder, name + ".raw");
        var environment = new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = Path.Combine(folder, "home-" + name),
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = sound,
        };
        var result = ProgramRun.StartWith(environment, "--headless", "--no-intro", "--frames", "90", "--fixed-dt", "0.016666", "--size", "320x180", "--input", script);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        var raw = File.ReadAllBytes(sound);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw.AsSpan(0, raw.Length / 4 * 4));
        var step = 0f;
        for (var i = 2; i < samples.Length; i++) step = Math.Max(step, Math.Abs(samples[i] - samples[i - 2]));
        return step;
    }
}
