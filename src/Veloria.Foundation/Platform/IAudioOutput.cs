namespace Veloria.Platform;

/// <summary>Fills <paramref name="interleavedStereo"/> with the next samples; runs on the device's thread.</summary>
public delegate void AudioRender(Span<float> interleavedStereo);

/// <summary>
/// The sound device. One mixer in the app produces every sample; the device only pulls interleaved stereo
/// floats from it on its own thread. Where no device can be opened the output still pulls at the same pace
/// into nothing, so the app behaves the same, only silently.
/// </summary>
public interface IAudioOutput
{
    /// <summary>True while a real device plays what is pulled.</summary>
    bool IsAudible { get; }

    /// <summary>Starts pulling at <paramref name="sampleRate"/>; <paramref name="render"/> must not block.</summary>
    void Open(int sampleRate, AudioRender render);

    /// <summary>The playback devices by name, in the system's order; empty where there is nothing to choose.</summary>
    IReadOnlyList<string> Devices => [];

    /// <summary>
    /// Plays on the device named <paramref name="name"/> from now on, and again when it comes back after being
    /// unplugged; null, or a name no device has, follows the system's default device.
    /// </summary>
    void UseDevice(string? name) { }

    void Close();
}
