using SDL;
using static SDL.SDL3;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>
/// SDL's disk audio driver for one test: playback goes to a raw file, recording comes from one, faster than real
/// time (SDL waits a tenth of each block's length). The hints override the environment's dummy driver and are reset afterwards.
/// </summary>
sealed class DiskAudio : IDisposable
{
    const string Driver = "SDL_AUDIO_DRIVER";
    const string OutputFile = "SDL_AUDIO_DISK_OUTPUT_FILE";
    const string InputFile = "SDL_AUDIO_DISK_INPUT_FILE";
    const string Timescale = "SDL_AUDIO_DISK_TIMESCALE";

    readonly string folder = Directory.CreateTempSubdirectory("veloria-disk-audio").FullName;

    public DiskAudio(double timescale = 0.1)
    {
        Set(Driver, "disk");
        Set(OutputFile, OutputPath);
        Set(InputFile, InputPath);
        Set(Timescale, timescale.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public string OutputPath => Path.Combine(folder, "played.raw");
    public string InputPath => Path.Combine(folder, "heard.raw");

    static void Set(string name, string value) => SDL_SetHintWithPriority(name, value, SDL_HintPriority.SDL_HINT_OVERRIDE);

    /// <summary>The format SDL gives a device of the disk driver; the files are raw samples in it.</summary>
    public static unsafe SDL_AudioSpec Format(SDL_AudioDeviceID device)
    {
        SDL_AudioSpec deviceFormat;
        int frames;
        if (!SDL_GetAudioDeviceFormat(device, &deviceFormat, &frames)) throw new InvalidOperationException(SDL_GetError());
        return deviceFormat;
    }

    /// <summary>Raw samples of <paramref name="deviceFormat"/>'s format as floats.</summary>
    public static float[] ReadSamples(byte[] raw, SDL_AudioSpec deviceFormat) => deviceFormat.format switch
    {
        SDL_AudioFormat.SDL_AUDIO_F32LE => [.. System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(raw)],
        SDL_AudioFormat.SDL_AUDIO_S16LE => [.. System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(raw).ToArray().Select(s => s / 32768f)],
        _ => throw new NotSupportedException("disk audio in " + deviceFormat.format),
    };

    public static byte[] WriteSamples(float[] samples, SDL_AudioSpec deviceFormat) => deviceFormat.format switch
    {
        SDL_AudioFormat.SDL_AUDIO_F32LE => System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).ToArray(),
        SDL_AudioFormat.SDL_AUDIO_S16LE => System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.Select(s => (short)(s * 32767)).ToArray().AsSpan()).ToArray(),
        _ => throw new NotSupportedException("disk audio in " + deviceFormat.format),
    };

    public void Dispose()
    {
        foreach (var name in new[] { Driver, OutputFile, InputFile, Timescale }) SDL_ResetHint(name);
        Directory.Delete(folder, recursive: true);
    }
}
