using NVorbis;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>Ogg Vorbis through NVorbis.</summary>
sealed class VorbisStream : IAudioStream
{
    readonly VorbisReader reader;

    public VorbisStream(Stream data)
    {
        var vorbis = StartsWithVorbisHeader(data);
        try
        {
            reader = new VorbisReader(data, closeOnDispose: true);
        }
        catch (ArgumentException e) when (!vorbis)
        {
            // NVorbis refuses an Ogg file without a Vorbis stream (Opus, FLAC, Theora) the same way as a Vorbis
            // file whose headers are cut off; the first packet tells them apart.
            data.Dispose();
            throw new UnsupportedCodecException("an Ogg file without Vorbis sound: " + e.Message);
        }
        // Decoded floats beyond full scale are kept; the mixer clamps its sum once.
        reader.ClipSamples = false;
    }

    static bool StartsWithVorbisHeader(Stream data)
    {
        Span<byte> head = stackalloc byte[64];
        var read = data.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        data.Position = 0;
        return head[..read].IndexOf("\u0001vorbis"u8) >= 0;
    }

    public int SampleRate => reader.SampleRate;
    public int Channels => reader.Channels;
    public long LengthFrames => reader.TotalSamples;
    public string? Failure { get; private set; }

    public int Read(Span<float> destination)
    {
        if (Failure != null) return 0;
        try
        {
            return reader.ReadSamples(destination) / Channels;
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
            reader.SeekTo(Math.Clamp(frame, 0, LengthFrames), SeekOrigin.Begin);
            Failure = null;
        }
        catch (Exception e)
        {
            Failure = e.Message;
        }
    }

    public void Dispose() => reader.Dispose();
}
