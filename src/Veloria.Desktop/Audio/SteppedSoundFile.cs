using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Veloria.Audio.Mixing;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// The mix of a run with a fixed clock, pulled on the main thread after every frame for exactly that frame's
/// time and kept as a 32-bit float stereo WAV file. Nothing here waits for a device or a worker, so a scripted run
/// sounds the same every time, and what the visualizer hears of a song follows the frames, not the wall clock.
/// The file appears under its name only once complete.
/// </summary>
public sealed class SteppedSoundFile(string path, AudioEngine mixer) : IAudioOutput, IDisposable
{
    const int HeaderBytes = 44;

    readonly float[] block = new float[AudioEngine.BlockFrames * 2];
    readonly string staged = path + ".part";
    FileStream? file;
    AudioRender? render;
    int sampleRate;
    double owedFrames;
    long framesWritten;

    public bool IsAudible => false;

    public void Open(int rate, AudioRender renderer)
    {
        sampleRate = rate;
        render = renderer;
        file ??= Storage.OwnerOnly.Create(staged);
        file.Position = HeaderBytes;
    }

    /// <summary>Mixes the sound of <paramref name="seconds"/> of the run's clock into the file.</summary>
    public void Advance(double seconds)
    {
        if (render == null || file == null) return;
        owedFrames += seconds * sampleRate;
        var due = (long)owedFrames;
        owedFrames -= due;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, AudioEngine.BlockFrames);
            // Decoding right before each block keeps songs ahead of the mix without a worker's timing.
            mixer.FeedStreams();
            var samples = block.AsSpan(0, frames * 2);
            render(samples);
            file.Write(MemoryMarshal.AsBytes(samples));
            framesWritten += frames;
            due -= frames;
        }
    }

    public void Close() => render = null;

    /// <summary>Finishes the header and gives the file its name.</summary>
    public void Dispose()
    {
        if (file == null) return;
        var header = new byte[HeaderBytes];
        var dataBytes = framesWritten * 2 * sizeof(float);
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)Math.Min(uint.MaxValue, 36 + dataBytes));
        "WAVEfmt "u8.CopyTo(header.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(20), 3); // IEEE float
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(28), (uint)(sampleRate * 2 * sizeof(float)));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(32), 2 * sizeof(float));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(34), 32);
        "data"u8.CopyTo(header.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(40), (uint)Math.Min(uint.MaxValue, dataBytes));
        file.Position = 0;
        file.Write(header);
        file.Flush(flushToDisk: true);
        file.Dispose();
        file = null;
        File.Move(staged, path, overwrite: true);
    }
}
