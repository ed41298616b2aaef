using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// Decodes music files by what their bytes are, not by their name: WAV through NAudio, Ogg Vorbis through NVorbis,
/// MP3 through NLayer. Each stream is checked by decoding its first block before it is handed out, so a file that
/// looks right but is not gives its error here, where the loader can tell the user.
/// </summary>
public sealed class FileDecoder : IAudioDecoder
{
    public IAudioStream? Open(string name, Stream data, out string? error)
    {
        IAudioStream? stream = null;
        try
        {
            var kind = Sniff(data);
            stream = kind switch
            {
                Kind.Wav => new WavStream(data),
                Kind.Ogg => new VorbisStream(data),
                Kind.Mp3 => new Mp3Stream(data),
                _ => null,
            };
            if (stream == null)
            {
                data.Dispose();
                error = "\"" + name + "\" is not an MP3, Ogg Vorbis or WAV file";
                return null;
            }
            error = Check(name, stream);
            if (error == null) return stream;
        }
        catch (UnsupportedCodecException e)
        {
            error = "\"" + name + "\" uses a codec this app cannot play (" + e.Message + ")";
        }
        catch (Exception e)
        {
            // The decoders report a broken file in many ways; to the user it is one thing.
            error = "\"" + name + "\" is damaged or cut short (" + e.Message + ")";
        }
        if (stream != null) stream.Dispose();
        else data.Dispose();
        return null;
    }

    static string? Check(string name, IAudioStream stream)
    {
        if (stream.SampleRate is < 1000 or > 384000 || stream.Channels is < 1 or > 32)
            return "\"" + name + "\" has an impossible format (" + stream.SampleRate + " Hz, " + stream.Channels + " channels)";
        var probe = new float[1024 * stream.Channels];
        var frames = stream.Read(probe);
        if (frames == 0)
            return "\"" + name + "\" holds no sound" + (stream.Failure is { } f ? " (" + f + ")" : "");
        stream.Seek(0);
        return null;
    }

    enum Kind { Unknown, Wav, Ogg, Mp3 }

    static Kind Sniff(Stream data)
    {
        Span<byte> head = stackalloc byte[12];
        var read = 0;
        int n;
        while (read < head.Length && (n = data.Read(head[read..])) > 0) read += n;
        data.Position = 0;
        head = head[..read];
        if (read >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return Kind.Wav;
        if (read >= 4 && head[..4].SequenceEqual("OggS"u8)) return Kind.Ogg;
        if (read >= 3 && head[..3].SequenceEqual("ID3"u8)) return Kind.Mp3;
        // A bare MPEG audio frame: eleven sync bits, then a layer that is not the reserved one.
        if (read >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0 && (head[1] & 0x06) != 0) return Kind.Mp3;
        return Kind.Unknown;
    }
}

/// <summary>A file of a known container whose sound is in a form no decoder here reads.</summary>
sealed class UnsupportedCodecException(string message) : Exception(message);
