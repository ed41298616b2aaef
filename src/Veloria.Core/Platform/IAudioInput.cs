namespace Veloria.Platform;

/// <summary>Microphones. Sample blocks arrive on the device's own thread.</summary>
public interface IAudioInput
{
    IReadOnlyList<string> Devices { get; }
    bool IsRecording { get; }

    /// <summary>Opens device <paramref name="index"/>; mono float blocks go to <paramref name="onSamples"/> on the device thread.</summary>
    bool Start(int index, int sampleRate, Action<float[]> onSamples);
    void Stop();
}
