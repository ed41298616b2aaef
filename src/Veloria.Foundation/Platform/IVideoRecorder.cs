namespace Veloria.Platform;

/// <summary>How a recording's pictures are handed to the encoder.</summary>
public enum VideoPixels
{
    /// <summary>Width × Height × 4 bytes of 8-bit RGBA, top row first.</summary>
    Rgba,
    /// <summary>
    /// Planar 4:2:0 YUV as ffmpeg's yuv420p lays it out (BT.601, limited range): the Width × Height luma plane,
    /// then the Width/2 × Height/2 Cb and Cr planes, each top row first; Width × Height × 3/2 bytes.
    /// </summary>
    Yuv420,
}

/// <summary>The format of one recording, fixed when it starts.</summary>
public sealed record VideoFormat(
    int Width,
    int Height,
    int FrameRate,
    int VideoBitRate,
    int KeyFrameIntervalSeconds,
    int AudioSampleRate,
    int AudioChannels,
    int AudioBitRate,
    VideoPixels Pixels = VideoPixels.Rgba)
{
    /// <summary>Bytes of one picture in <see cref="Pixels"/>.</summary>
    public int PictureBytes => Pixels == VideoPixels.Yuv420 ? checked(Width * Height * 3 / 2) : checked(Width * Height * 4);
}

/// <summary>A clock that runs in real time from its creation, readable from any thread.</summary>
public interface IRealtimeClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }
}

/// <summary>
/// Where a recording's sound goes: blocks of interleaved floats at the recording's rate and channel count. One
/// producer at a time (the microphone's thread or the mixer's), which allocates nothing, takes no lock and never
/// waits. After <see cref="Close"/> no block is taken any more.
/// </summary>
public interface IRecordedSound
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>
    /// Takes a block; false when it was not taken: the sound is closed, its format differs from the recording's,
    /// or the encoder is so far behind that the buffer is full.
    /// </summary>
    bool Commit(ReadOnlySpan<float> interleaved, int channels, int sampleRate);

    /// <summary>From now on no block is taken; a block being committed right now still completes.</summary>
    void Close();
}

/// <summary>An MP4 encoder: H.264 pictures and AAC sound.</summary>
public interface IVideoRecorder
{
    /// <summary>
    /// Starts encoding into <paramref name="path"/>, which must not exist yet. Null and the reason (for example
    /// the encoder's own message, or that no encoder is installed) when no recording can start.
    /// </summary>
    IVideoRecording? Start(VideoFormat format, string path, IRealtimeClock clock, out string? error);
}

/// <summary>One running recording. Its members are for the main thread except <see cref="Sound"/>.</summary>
public interface IVideoRecording
{
    /// <summary>
    /// Hands a picture (<see cref="VideoFormat.PictureBytes"/> bytes laid out as the format's
    /// <see cref="VideoFormat.Pixels"/> say) that fills the next <paramref name="frames"/> frames of the video.
    /// Never waits: false when the encoder is behind and the picture was dropped.
    /// </summary>
    bool CommitFrame(ReadOnlySpan<byte> picture, int frames);

    /// <summary>The sound input; where nothing commits to it, the video's sound is silence.</summary>
    IRecordedSound Sound { get; }

    /// <summary>Pictures dropped because the encoder was behind.</summary>
    long DroppedFrames { get; }

    /// <summary>The encoder's own message once it has failed (the recording is then lost); null while all is well.</summary>
    string? Failure { get; }

    /// <summary>
    /// No more pictures or sound: the encoder finishes the file on a thread of its own. The task ends with the
    /// finished file's path, or fails with the encoder's message, in which case the unfinished file is removed.
    /// </summary>
    Task<string> FinishAsync();
}
