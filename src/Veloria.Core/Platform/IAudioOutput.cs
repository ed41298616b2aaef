namespace Veloria.Platform;

/// <summary>
/// The sound device. One mixer in the app produces every sample; the device only pulls interleaved
/// stereo floats from it on its own thread.
/// </summary>
public interface IAudioOutput
{
    int SampleRate { get; }
    bool IsOpen { get; }

    /// <summary>Opens playback; <paramref name="fill"/> is called on the device thread and must not block.</summary>
    bool Open(Action<float[], int> fill);
    void Close();

    /// <summary>The global output volume, 0–1.</summary>
    float MasterVolume { get; set; }
}
