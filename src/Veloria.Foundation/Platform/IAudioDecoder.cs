namespace Veloria.Platform;

/// <summary>
/// Reads MP3, Ogg Vorbis and WAV as they play: a stream is opened over the file's bytes and read a block at a
/// time, so a song never has to be decoded whole before it starts.
/// </summary>
public interface IAudioDecoder
{
    /// <summary>
    /// Opens <paramref name="data"/> (readable and seekable; the stream owns it from here). Anything that is not
    /// playable audio (another kind of file, a truncated one, an unknown codec) gives null and a text for the user.
    /// </summary>
    IAudioStream? Open(string name, Stream data, out string? error);
}

/// <summary>A decoder positioned in a file; used by one thread at a time.</summary>
public interface IAudioStream : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Frames in the whole file; an estimate for some MP3s.</summary>
    long LengthFrames { get; }

    /// <summary>
    /// Decodes the next frames, interleaved, into <paramref name="destination"/> (a whole number of frames long);
    /// returns the frames written, 0 at the end. A file that turns out broken further in ends there too.
    /// </summary>
    int Read(Span<float> destination);

    /// <summary>Moves to <paramref name="frame"/> (clamped to the file).</summary>
    void Seek(long frame);

    /// <summary>Why reading stopped before the end of the file; null while it reads well.</summary>
    string? Failure { get; }

    /// <summary>The file's ReplayGain track gain in dB as its tags say; null for a file without one.</summary>
    double? ReplayGainDecibels => null;
}
