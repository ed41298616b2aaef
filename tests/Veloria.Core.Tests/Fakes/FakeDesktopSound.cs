using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>A sound server the test plays: it says whether a monitor exists and hands blocks to the app when told.</summary>
public sealed class FakeDesktopSound : IDesktopSound
{
    MicrophoneBlock? deliver;

    public bool HasMonitor { get; set; } = true;
    public int SampleRate { get; private set; }
    public bool Running => deliver != null;
    public bool Connected { get; set; } = true;
    public string LastError { get; set; } = "";

    public bool Probe(out string reason)
    {
        reason = HasMonitor ? "" : "No such entity";
        return HasMonitor;
    }

    public void Start(int sampleRate, MicrophoneBlock onSamples)
    {
        SampleRate = sampleRate;
        deliver = onSamples;
    }

    public void Stop() => deliver = null;

    /// <summary>A block from the monitor, as the capture thread would hand it on.</summary>
    public void Deliver(ReadOnlySpan<float> samples) => deliver?.Invoke(samples, 1, SampleRate);
}
