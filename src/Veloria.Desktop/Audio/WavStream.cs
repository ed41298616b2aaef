/*
 * Turns the data chunk of a WAV file into interleaved floats on demand. The constructor picks one
 * conversion delegate and works out the frame size and the playable length, and Read and Seek rely
 * on these without looking at the format again. The reader's byte position is the only playback
 * position, so Seek just moves it. A failed Read leaves its message in Failure and yields nothing
 * more until a Seek clears it.
 */
using System.Buffers.Binary;
using NAudio.Wave;
using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// WAV through NAudio's chunk reader; the samples (8/16/24/32-bit PCM, 32/64-bit float) are converted here. A
/// file cut short plays what it holds.
/// </summary>
sealed class WavStream : IAudioStream
{
    readonly WaveFileReader reader;
    readonly Func<ReadOnlySpan<byte>, float> sample;
    readonly int bytesPerSample, blockAlign;
    readonly long frames;
    byte[] buffer = [];

    public WavStream(Stream data)
    {
        reader = new WaveFileReader(data);
        var format = reader.WaveFormat;
        var encoding = format.Encoding == WaveFormatEncoding.Extensible ? SubFormat(format) : format.Encoding;
        bytesPerSample = format.BitsPerSample / 8;
        // Eight-bit samples are unsigned with silence at 128. The 24-bit bytes go into the top of
        // an int so the sign bit lands in place: 0x400000 becomes 0x40000000, and divided by 2^31
        // gives 0.5. Float samples pass through unclamped.
        sample = (encoding, format.BitsPerSample) switch
        {
            (WaveFormatEncoding.Pcm, 8) => b => (b[0] - 128) / 128f,
            (WaveFormatEncoding.Pcm, 16) => b => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            (WaveFormatEncoding.Pcm, 24) => b => ((b[2] << 24) | (b[1] << 16) | (b[0] << 8)) / 2147483648f,
            (WaveFormatEncoding.Pcm, 32) => b => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            (WaveFormatEncoding.IeeeFloat, 32) => b => BinaryPrimitives.ReadSingleLittleEndian(b),
            (WaveFormatEncoding.IeeeFloat, 64) => b => (float)BinaryPrimitives.ReadDoubleLittleEndian(b),
            _ => Refuse(encoding, format.BitsPerSample),
        };
        blockAlign = bytesPerSample * format.Channels;
        // Refuse throws, so a header with zero channels never reaches the division below.
        if (blockAlign <= 0) Refuse(encoding, format.BitsPerSample);
        // The header may promise more than a truncated file holds. The reader stands at the data chunk's start now.
        var held = Math.Max(0, data.Length - data.Position);
        // Integer division drops a partial last frame: 1001 bytes at 4 per frame give 250 frames.
        frames = Math.Min(reader.Length, held) / blockAlign;
    }

    public int SampleRate => reader.WaveFormat.SampleRate;
    public int Channels => reader.WaveFormat.Channels;
    public long LengthFrames => frames;
    public string? Failure { get; private set; }

    public int Read(Span<float> destination)
    {
        if (Failure != null) return 0;
        try
        {
            var left = frames - reader.Position / blockAlign;
            var wanted = (int)Math.Min(destination.Length / Channels, Math.Max(0, left));
            // Grows only when a larger block is asked for, so steady playback reuses one array.
            if (buffer.Length < wanted * blockAlign) buffer = new byte[wanted * blockAlign];
            // One read may return fewer bytes than asked, so reading goes on until the block is
            // full or the reader returns 0.
            var got = 0;
            int n;
            while (got < wanted * blockAlign && (n = reader.Read(buffer, got, wanted * blockAlign - got)) > 0) got += n;
            // Counts samples across the channels, while the return value counts frames: 400 bytes
            // of 16-bit stereo are 200 samples but 100 frames.
            var count = got / bytesPerSample;
            for (var i = 0; i < count; i++) destination[i] = sample(buffer.AsSpan(i * bytesPerSample, bytesPerSample));
            return got / blockAlign;
        }
        catch (Exception e)
        {
            Failure = e.Message;
            return 0;
        }
    }

    public void Seek(long frame)
    {
        // Whole multiples of blockAlign keep the channels from swapping or samples from being
        // split. Seeking to the frame count itself is allowed, and the next Read then returns 0.
        reader.Position = Math.Clamp(frame, 0, frames) * blockAlign;
        Failure = null;
    }

    public void Dispose() => reader.Dispose();

    // WAVE_FORMAT_EXTENSIBLE names the real sample kind by a GUID after the valid bits and the channel mask.
    static WaveFormatEncoding SubFormat(WaveFormat format)
    {
        var bytes = format.ToWaveFormatExBytes();
        // The GUID fills bytes 24 to 39, so a shorter header cannot name a kind; Extensible then
        // matches no conversion and is refused.
        if (bytes.Length < 40) return WaveFormatEncoding.Extensible;
        var subFormat = new Guid(bytes.AsSpan(24, 16));
        return subFormat == PcmSubFormat ? WaveFormatEncoding.Pcm
            : subFormat == FloatSubFormat ? WaveFormatEncoding.IeeeFloat
            : WaveFormatEncoding.Extensible;
    }

    static readonly Guid PcmSubFormat = new("00000001-0000-0010-8000-00aa00389b71");
    static readonly Guid FloatSubFormat = new("00000003-0000-0010-8000-00aa00389b71");

    /// <summary>
    /// The return type only lets the call stand as a switch arm; it never returns.
    /// </summary>
    static Func<ReadOnlySpan<byte>, float> Refuse(WaveFormatEncoding encoding, int bits) =>
        throw new UnsupportedCodecException("WAV with " + encoding + " samples of " + bits + " bits");
}
