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

    /// <summary>Set, the server's answer waits until the test gives it, as from a server that hangs.</summary>
    public TaskCompletionSource<string?>? HeldAnswer { get; set; }

    public int Probes { get; private set; }

    public Task<string?> ProbeAsync()
    {
        Probes++;
        return HeldAnswer?.Task ?? Task.FromResult(HasMonitor ? null : "No such entity");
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
