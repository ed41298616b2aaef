using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Audio.Mixing;

/// <summary>
/// Opens files and shipped sounds as clips. Short ones are decoded whole at once; longer ones stream, each
/// player reading its own decoder. Whatever goes wrong comes back as a text, never as an exception.
/// </summary>
sealed class ClipLoader(IAudioDecoder? decoder, IResources? resources, StreamFeeder feeder) : IAudioClipLoader
{
    /// <summary>Clips up to this long are decoded whole: interface sounds and short effects.</summary>
    public const double WholeDecodeSeconds = 10;

    public IAudioClip? OpenFile(string path, out string? error)
    {
        var name = Path.GetFileName(path);
        // A folder is no missing file: the opener says what it is.
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            error = "\"" + name + "\" was not found";
            return null;
        }
        return Open(name, () => RegularFile.OpenRead(path, IAudioClipLoader.MaxFileBytes), out error);
    }

    public IAudioClip? OpenResource(string name, out string? error)
    {
        var bytes = resources?.GetBytes(name);
        if (bytes == null)
        {
            error = "the app has no sound \"" + name + "\"";
            return null;
        }
        return Open(name, () => new MemoryStream(bytes, writable: false), out error);
    }

    /// <summary>A sound decoded whole whatever its length: interface sounds handed over as bytes.</summary>
    public MemoryClip? OpenWhole(string name, byte[] bytes, out string? error)
    {
        var stream = OpenStream(name, () => new MemoryStream(bytes, writable: false), out error);
        if (stream == null) return null;
        using (stream) return DecodeWhole(name, stream, out error);
    }

    IAudioClip? Open(string name, Func<Stream> data, out string? error)
    {
        var stream = OpenStream(name, data, out error);
        if (stream == null) return null;
        using (stream)
        {
            var seconds = stream.LengthFrames / (double)stream.SampleRate;
            if (seconds <= WholeDecodeSeconds) return DecodeWhole(name, stream, out error);
            IAudioStream? Reopen() => OpenStream(name, data, out _);
            return new StreamedClip(name, stream.SampleRate, stream.Channels, seconds, Reopen, feeder) { ReplayGainDecibels = stream.ReplayGainDecibels };
        }
    }

    IAudioStream? OpenStream(string name, Func<Stream> data, out string? error)
    {
        if (decoder == null)
        {
            error = "this platform decodes no audio";
            return null;
        }
        try
        {
            var stream = decoder.Open(name, data(), out error);
            if (stream != null && (stream.SampleRate <= 0 || stream.Channels <= 0))
            {
                stream.Dispose();
                error = "\"" + name + "\" has no playable sound";
                return null;
            }
            return stream;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "\"" + name + "\" could not be read: " + e.Message;
            return null;
        }
    }

    static MemoryClip? DecodeWhole(string name, IAudioStream stream, out string? error)
    {
        var channels = stream.Channels;
        var block = new float[4096 * channels];
        var stereo = new List<float>((int)Math.Clamp(stream.LengthFrames * 2, 0, 1 << 24));
        int frames;
        while ((frames = stream.Read(block)) > 0)
            for (var i = 0; i < frames; i++)
            {
                var left = block[i * channels];
                stereo.Add(left);
                stereo.Add(channels > 1 ? block[i * channels + 1] : left);
            }
        if (stereo.Count == 0)
        {
            error = "\"" + name + "\" has no playable sound" + (stream.Failure is { } f ? ": " + f : "");
            return null;
        }
        error = null;
        return new MemoryClip(name, stream.SampleRate, channels, [.. stereo]) { ReplayGainDecibels = stream.ReplayGainDecibels };
    }
}
