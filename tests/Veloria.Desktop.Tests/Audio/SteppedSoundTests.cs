using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>A run with a fixed clock and --sound-file: the sound follows the frames, not a device.</summary>
public sealed class SteppedSoundTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("veloria-stepped-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The visualizer on a built-in song: what it hears of the song, and so the picture, depends on how far the
    // mix has come at each frame, which only a mix in step with the frames makes the same every time.
    const string Visualizer = """
        [{"t": 0.1, "type": "menu", "action": "open"},
         {"t": 0.2, "type": "menu", "action": "tab", "tab": "sound"},
         {"t": 0.3, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"},
         {"t": 0.4, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "Burst"},
         {"t": 0.5, "type": "menu", "action": "close"}]
        """;

    (byte[] Sound, byte[] Picture) Run(string name)
    {
        var script = Path.Combine(folder, "visualizer.json");
        File.WriteAllText(script, Visualizer);
        var sound = Path.Combine(folder, name + ".wav");
        var picture = Path.Combine(folder, name + ".png");
        var result = ProgramRun.StartIn(Path.Combine(folder, "home-" + name), "--headless", "--frames", "150", "--fixed-dt", "0.02",
            "--size", "320x180", "--seed", "5", "--input", script, "--sound-file", sound, "--screenshot", picture);
        Assert.True(result.ExitCode == 0, result.Output + result.Errors);
        return (File.ReadAllBytes(sound), File.ReadAllBytes(picture));
    }

    [Fact]
    public void The_same_run_gives_the_same_sound_and_picture_and_the_file_holds_the_runs_time()
    {
        var first = Run("first");
        var second = Run("second");

        Assert.Equal(SHA256.HashData(first.Sound), SHA256.HashData(second.Sound));
        Assert.Equal(SHA256.HashData(first.Picture), SHA256.HashData(second.Picture));

        var wav = first.Sound;
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        var frames = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)) / 8;
        // 150 frames of 0.02 s: three seconds of sound, to the sample.
        Assert.Equal(3 * rate, frames);
        var samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(wav.AsSpan(44));
        var loudest = 0f;
        foreach (var s in samples) loudest = Math.Max(loudest, Math.Abs(s));
        Assert.True(loudest > 0.05f, "the song was not mixed: loudest sample " + loudest);
    }
}
