namespace Veloria.Platform;

/// <summary>
/// One block of microphone samples as the device delivered it, interleaved when it has several channels. The
/// span is only valid during the call, which runs on the device's own thread: copy what you keep, allocate
/// nothing, take no lock the main thread holds.
/// </summary>
public delegate void MicrophoneBlock(ReadOnlySpan<float> samples, int channels, int sampleRate);

/// <summary>Microphones. Sample blocks arrive on the device's own thread.</summary>
public interface IAudioInput
{
    /// <summary>The recording devices by name, in the system's order.</summary>
    IReadOnlyList<string> Devices { get; }

    bool IsRecording { get; }

    /// <summary>The rate and channel count the open device delivers its blocks in; null while none is open.</summary>
    (int SampleRate, int Channels)? Format { get; }

    /// <summary>
    /// Opens device <paramref name="index"/> of <see cref="Devices"/>, or the system's default recording device
    /// for −1, and delivers its blocks to <paramref name="onSamples"/> until <see cref="Stop"/>. False when it
    /// cannot be opened.
    /// </summary>
    bool Start(int index, MicrophoneBlock onSamples);

    void Stop();
}
