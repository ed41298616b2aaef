using StbImageSharp;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>
/// The program run headless with the music visualizer and SDL's disk audio driver: the built-in song, or a tone
/// the microphone hears from a file, moves the fluid with no touch.
/// </summary>
public sealed class VisualizerProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-visualizer-").FullName;

    /// <summary>
    /// These fragments are pasted together into one JSON array. All but Close end in a comma, so
    /// Close has to come last, and their times rise in the order the tests join them.
    /// </summary>
    const string Open = """
        {"t": 0.05, "type": "menu", "action": "open"},
        {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
        """;
    const string VisualizerOn = """{"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},""";
    const string Diagonal = """{"t": 0.2, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "Diagonal"},""";
    const string Microphone = """{"t": 0.22, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Mic."},""";
    const string Close = """{"t": 0.25, "type": "menu", "action": "close"}""";

    // How much of the picture holds dye (a pixel brighter than a dim grey), and the loudest sample the speakers got.
    (double Dyed, float Loudest) Run(string name, string events, float[]? heard = null)
    {
        var home = Path.Combine(folder, "home-" + name);
        var script = Path.Combine(folder, name + ".json");
        File.WriteAllText(script, "[" + events + "]");
        var png = Path.Combine(folder, name + ".png");
        var played = Path.Combine(folder, name + ".raw");
        var environment = new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = home,
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played,
        };
        if (heard != null)
        {
            var input = Path.Combine(folder, name + "-heard.raw");
            File.WriteAllBytes(input, System.Runtime.InteropServices.MemoryMarshal.AsBytes(heard.AsSpan()).ToArray());
            environment["SDL_AUDIO_DISK_INPUT_FILE"] = input;
            // The microphone is the stored input, so no moment of the song plays before the script chooses it: on a
            // busy machine those first frames of music would dye the picture of the silent run too.
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, "preferences.json"), """{"mic":1}""");
        }
        var run = ProgramRun.StartWith(environment, "--headless", "--size", "320x180", "--frames", "120", "--fixed-dt", "0.0166667",
            "--seed", "3", "--input", script, "--screenshot", png);
        Assert.True(run.ExitCode == 0, run.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
        var raw = File.Exists(played) ? File.ReadAllBytes(played) : [];
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw.AsSpan(0, raw.Length / 4 * 4));
        var loudest = 0f;
        foreach (var s in samples) loudest = Math.Max(loudest, Math.Abs(s));
        var dyed = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 60) dyed++;
        return (dyed / (double)(image.Width * image.Height), loudest);
    }

    [Fact]
    public async Task The_song_plays_and_moves_the_fluid_only_while_the_visualizer_is_on()
    {
        // The two runs share nothing but the machine.
        var withIt = Task.Run(() => Run("on", Open + VisualizerOn + Diagonal + Close));
        var without = Task.Run(() => Run("off", Open + Close));
        var (on, loudOn) = await withIt;
        var (off, _) = await without;

        Assert.True(loudOn > 0.05f, "the song was not heard: loudest sample " + loudOn);
        Assert.True(on > 0.1 && off < 0.05, $"the visualizer moved nothing: {on:P0} of the picture dyed with it, {off:P0} without");
    }

    [Fact]
    public async Task A_tone_the_microphone_hears_moves_the_fluid_and_silence_does_not()
    {
        // A low tone: the spectrum's first bins, which the first splat sources read; struck at 120 BPM, so a driver
        // that waits for beats hears them too.
        var tone = new float[44100 * 20];
        for (var i = 0; i < tone.Length; i++) tone[i] = (i % 22050 < 6615 ? 0.4f : 0) * MathF.Sin(2 * MathF.PI * 90 * i / 44100f);
        var heard = Task.Run(() => Run("tone", Open + VisualizerOn + Diagonal + Microphone + Close, tone));
        var quiet = Task.Run(() => Run("silence", Open + VisualizerOn + Diagonal + Microphone + Close, new float[44100 * 20]));
        var (withTone, _) = await heard;
        var (withSilence, _) = await quiet;

        Assert.True(withTone > 0.1 && withTone > 3 * withSilence,
            $"the microphone moved nothing: {withTone:P0} of the picture dyed with the tone, {withSilence:P0} with silence");
    }

    public void Dispose()
    {
        // A failed delete must not turn a passed test red, so only IOException is swallowed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
