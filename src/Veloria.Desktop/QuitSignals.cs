using System.Runtime.InteropServices;

namespace Veloria.Desktop;

/// <summary>
/// Catches Ctrl+C and a termination request so they end the run the way closing the window does: the
/// frame finishes, the screenshot is written, the window is shut down and the preferences still pending
/// are written. Otherwise the runtime would kill the process in the middle of a frame.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly PosixSignalRegistration[] registrations;
    int received;

    public QuitSignals()
    {
        registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Receive), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Receive)];
    }

    /// <summary>Read by the loop once a frame; the signal arrives on a runtime thread.</summary>
    public bool Requested => Volatile.Read(ref received) > 0;

    void Receive(PosixSignalContext context)
    {
        // A second signal means the run is stuck: let the runtime end the process as usual.
        if (Interlocked.Increment(ref received) > 1) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
