using StbImageSharp;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>The program run headless with the music visualizer: the built-in song plays and moves the fluid with no touch.</summary>
public sealed class VisualizerProgramTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-visualizer-").FullName;

    string Script(bool visualizer, string mode)
    {
        var path = Path.Combine(folder, mode + visualizer + ".json");
        File.WriteAllText(path, $$"""
            [{"t": 0.05, "type": "menu", "action": "open"},
             {"t": 0.1, "type": "menu", "action": "tab", "tab": "sound"},
             {{(visualizer ? """{"t": 0.15, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},""" : "")}}
             {"t": 0.2, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "{{mode}}"},
             {"t": 0.25, "type": "menu", "action": "close"}]
            """);
        return path;
    }

    // How much of the picture holds dye (a pixel brighter than a dim grey), and the loudest sample the speakers got.
    (double Dyed, float Loudest) Run(bool visualizer, string mode)
    {
        var name = mode + visualizer;
        var png = Path.Combine(folder, name + ".png");
        var played = Path.Combine(folder, name + ".raw");
        var run = ProgramRun.StartWith(new Dictionary<string, string>
        {
            ["VELORIA_HOME"] = Path.Combine(folder, "home-" + name),
            ["SDL_AUDIO_DRIVER"] = "disk",
            ["SDL_AUDIO_DISK_OUTPUT_FILE"] = played,
        }, "--headless", "--size", "320x180", "--frames", "160", "--fixed-dt", "0.0166667", "--seed", "3",
            "--input", Script(visualizer, mode), "--screenshot", png);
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
        var withIt = Task.Run(() => Run(visualizer: true, "Diagonal"));
        var without = Task.Run(() => Run(visualizer: false, "Diagonal"));
        var (on, loudOn) = await withIt;
        var (off, _) = await without;

        Assert.True(loudOn > 0.05f, "the song was not heard: loudest sample " + loudOn);
        Assert.True(on > 0.1 && off < 0.05, $"the visualizer moved nothing: {on:P0} of the picture dyed with it, {off:P0} without");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
