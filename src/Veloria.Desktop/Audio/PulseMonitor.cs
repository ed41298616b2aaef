using Veloria.Platform;

namespace Veloria.Desktop.Audio;

/// <summary>
/// The desktop's sound from PulseAudio or PipeWire's PulseAudio service: the monitor of the default output, read on
/// a thread of its own. A server that goes away (a restart, a crash) is asked for again every second until it is
/// back; the stream is then reopened by itself. The thread never logs: the main thread reads
/// <see cref="Connected"/> and <see cref="LastError"/> and says what happened.
/// </summary>
public sealed class PulseMonitor : IDesktopSound, IDisposable
{
    /// <summary>How long a probe or a connection may wait for a server that hangs.</summary>
    const int ConnectTimeoutMs = 1000;

    const int RetrySeconds = 1;

    /// <summary>The rate a probe asks for; any rate proves the monitor is there.</summary>
    const int ProbeRate = 44100;

    Capture? running;

    public bool Connected => running?.Connected ?? false;

    public string LastError => running?.LastError ?? "";

    // A thread of the pool waits for the server, never the main thread: a server that hangs holds it a second.
    public Task<string?> ProbeAsync() => Task.Run(() =>
    {
        using var stream = PulseMonitorStream.Open(ProbeRate, ConnectTimeoutMs, () => false, out var reason);
        return stream != null ? null : reason;
    });

    public void Start(int sampleRate, MicrophoneBlock onSamples)
    {
        Stop();
        running = new Capture(sampleRate, onSamples);
    }

    /// <summary>Tells the thread to end; it closes its stream within a tenth of a second, without being waited for.</summary>
    public void Stop()
    {
        running?.Stop();
        running = null;
    }

    public void Dispose() => Stop();

    /// <summary>One thread's life: it owns its stream from opening to closing, so no other thread ever touches it.</summary>
    sealed class Capture
    {
        readonly int sampleRate;
        readonly MicrophoneBlock deliver;
        volatile bool stopping, connected;
        volatile string lastError = "not connected yet";

        public Capture(int sampleRate, MicrophoneBlock deliver)
        {
            this.sampleRate = sampleRate;
            this.deliver = deliver;
            new Thread(Run) { IsBackground = true, Name = "Veloria desktop sound" }.Start();
        }

        public bool Connected => connected;
        public string LastError => lastError;

        public void Stop() => stopping = true;

        void Run()
        {
            while (!stopping)
            {
                using (var stream = PulseMonitorStream.Open(sampleRate, ConnectTimeoutMs, () => stopping, out var error))
                {
                    if (stream != null)
                    {
                        connected = true;
                        while (!stopping && stream.Read(100_000, deliver, sampleRate, out error)) { }
                        connected = false;
                    }
                    if (!stopping) lastError = error;
                }
                for (var waited = 0; waited < RetrySeconds * 10 && !stopping; waited++) Thread.Sleep(100);
            }
        }
    }
}
