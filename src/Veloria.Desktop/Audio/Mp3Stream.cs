/*
 * Decodes an MP3 for callers that count in frames, one sample per channel, converting to and from
 * NLayer's byte counts and turning exceptions from reading or seeking into Failure.
 */
using NLayer;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>MP3 (MPEG-1/2 layer I–III) through NLayer, which counts its length and position in bytes of float samples.</summary>
sealed class Mp3Stream : IAudioStream
{
    readonly MpegFile file;
    readonly int bytesPerFrame;

    public Mp3Stream(Stream data)
    {
        // Comes before the decoder is made, because it moves the position of data and leaves it at
        // 0.
        ReplayGainDecibels = Id3ReplayGain.Read(data);
        file = new MpegFile(data);
        // Stereo gives 2 * 4 = 8, so a file.Length of 800 is 100 frames.
        bytesPerFrame = Math.Max(1, file.Channels) * sizeof(float);
    }

    public int SampleRate => file.SampleRate;
    public int Channels => file.Channels;
    public long LengthFrames => file.Length / bytesPerFrame;
    public string? Failure { get; private set; }
    public double? ReplayGainDecibels { get; }

    public int Read(Span<float> destination)
    {
        if (Failure != null) return 0;
        try
        {
            return file.ReadSamples(destination) / Channels;
        }
        catch (Exception e)
        {
            Failure = e.Message;
            return 0;
        }
    }

    public void Seek(long frame)
    {
        try
        {
            file.Position = Math.Clamp(frame, 0, LengthFrames) * bytesPerFrame;
            // Read returns 0 while Failure is set; a seek that succeeds lets it decode again.
            Failure = null;
        }
        catch (Exception e)
        {
            Failure = e.Message;
        }
    }

    public void Dispose() => file.Dispose();
}
