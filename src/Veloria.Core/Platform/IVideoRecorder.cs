namespace Veloria.Platform;

public sealed record VideoSettings(string OutputPath, int Width, int Height, int FrameRate, int AudioSampleRate, int AudioChannels);

/// <summary>An MP4 encoder fed with frames and audio blocks as they are produced.</summary>
public interface IVideoRecorder
{
    /// <summary>Null when recording can start; otherwise the reason (for example no encoder installed).</summary>
    string? Begin(VideoSettings settings);
    void CommitFrame(ReadOnlySpan<byte> rgba8, double timeSeconds);
    void CommitAudio(ReadOnlySpan<float> interleaved, double timeSeconds);

    /// <summary>Finishes the file; returns its path, or null when nothing usable was written.</summary>
    string? End();
}
