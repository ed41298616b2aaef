using NVorbis;
using Veloria.Audio.Loudness;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// Ogg Vorbis through NVorbis. NVorbis's own seek fails on some positions of valid files (to the very start of a
/// fresh reader, into the last page), so a seek that fails starts a new reader over the same bytes and, if that
/// seek fails too, decodes forward to the place.
/// </summary>
sealed class VorbisStream : IAudioStream
{
    readonly Stream data;
    VorbisReader reader;
    float[] skip = [];

    public VorbisStream(Stream data)
    {
        this.data = data;
        var vorbis = StartsWithVorbisHeader(data);
        try
        {
            reader = NewReader();
        }
        catch (ArgumentException e) when (!vorbis)
        {
            // NVorbis refuses an Ogg file without a Vorbis stream (Opus, FLAC, Theora) the same way as a Vorbis
            // file whose headers are cut off; the first packet tells them apart.
            data.Dispose();
            throw new UnsupportedCodecException("an Ogg file without Vorbis sound: " + e.Message);
        }
        ReplayGainDecibels = MusicLoudness.ParseReplayGain(reader.Tags.GetTagSingle("REPLAYGAIN_TRACK_GAIN"));
    }

    // Decoded floats beyond full scale are kept; the mixer clamps its sum once.
    VorbisReader NewReader()
    {
        data.Position = 0;
        return new VorbisReader(data, closeOnDispose: false) { ClipSamples = false };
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
    public double? ReplayGainDecibels { get; }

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
        frame = Math.Clamp(frame, 0, LengthFrames);
        Failure = null;
        try
        {
            Restart();
            if (frame == 0) return;
            try
            {
                reader.SeekTo(frame, SeekOrigin.Begin);
            }
            catch (Exception)
            {
                Restart();
                DecodeForward(frame);
            }
        }
        catch (Exception e)
        {
            Failure = e.Message;
        }
    }

    void Restart()
    {
        reader.Dispose();
        reader = NewReader();
    }

    void DecodeForward(long frame)
    {
        if (skip.Length == 0) skip = new float[4096 * Channels];
        for (long done = 0; done < frame;)
        {
            var n = reader.ReadSamples(skip.AsSpan(0, (int)Math.Min(skip.Length, (frame - done) * Channels))) / Channels;
            if (n == 0) return;
            done += n;
        }
    }

    public void Dispose()
    {
        reader.Dispose();
        data.Dispose();
    }
}
