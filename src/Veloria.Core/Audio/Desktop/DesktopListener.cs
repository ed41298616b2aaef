using Veloria.Audio.Frequencies;
using Veloria.Audio.Mixing;
using Veloria.Platform;

namespace Veloria.Audio.Desktop;

/// <summary>
/// The desktop's own sound as the visualizer's music: the capture thread drops the monitor's samples into a
/// ring, and every frame the newest 1,024 are transformed exactly as the app's own music is, so the drivers meet
/// the same levels whichever plays. A monitor that stops delivering (a server that went away or stalls) lets the
/// spectrum fade to silence instead of freezing the last one; the log says once when it goes and once when it is back.
/// </summary>
public sealed class DesktopListener
{
    /// <summary>Without a new sample for this long the sound counts as gone.</summary>
    public const float LostAfterSeconds = 0.5f;

    /// <summary>A spectrum with nothing new behind it halves this often.</summary>
    public const float HalfLifeSeconds = 0.1f;

    /// <summary>The first samples may take this long: the server is asked, and one that hangs is given a second.</summary>
    public const float FirstSamplesSeconds = 2;

    /// <summary>After this long without samples the held spectrum starts to fade (a frame may come before a block).</summary>
    const float HoldSeconds = 0.1f;

    readonly IDesktopSound sound;
    readonly ILog log;
    readonly PlayedSamples ring = new();
    readonly PlayedFrequencies analysis = new();
    readonly float[] spectrum = new float[PlayedFrequencies.Bins];
    readonly MicrophoneBlock onSamples;
    long seen;
    float quietFor;
    bool hearing, everHeard, reportedLost;

    public DesktopListener(IDesktopSound sound, ILog log)
    {
        this.sound = sound;
        this.log = log;
        // Capture thread: no allocation, no lock; both rings are written by this one thread only.
        onSamples = (samples, _, _) =>
        {
            ring.WriteMono(samples);
            Recorded.Write(samples);
        };
    }

    /// <summary>The desktop's sound on its way into a recording, which takes it instead of the muted mix.</summary>
    public RelayedSound Recorded { get; } = new();

    public bool IsRunning { get; private set; }

    /// <summary>Whether samples arrive now (false while the server is gone or sends nothing).</summary>
    public bool Hearing => hearing;

    public void Start(int sampleRate)
    {
        if (IsRunning) return;
        IsRunning = true;
        seen = ring.Written;
        quietFor = 0;
        hearing = false;
        everHeard = false;
        reportedLost = false;
        sound.Start(sampleRate, onSamples);
        log.Info("Desktop sound: listening to the monitor of the default output");
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        sound.Stop();
        Array.Clear(spectrum);
        log.Info("Desktop sound: stopped listening");
    }

    /// <summary>Main thread, once a frame: the spectrum of the newest desktop sound into <paramref name="destination"/>.</summary>
    public void Fill(Span<float> destination, float frameTime)
    {
        var written = ring.Written;
        if (written != seen)
        {
            seen = written;
            quietFor = 0;
            analysis.Fill(ring, spectrum);
            hearing = true;
            everHeard = true;
            if (reportedLost)
            {
                reportedLost = false;
                log.Info("Desktop sound is back");
            }
        }
        else
        {
            quietFor += frameTime;
            if (quietFor > HoldSeconds)
            {
                var keep = MathF.Pow(0.5f, frameTime / HalfLifeSeconds);
                for (var i = 0; i < spectrum.Length; i++) spectrum[i] = spectrum[i] * keep < 1e-6f ? 0 : spectrum[i] * keep;
            }
            if (quietFor > (everHeard ? LostAfterSeconds : FirstSamplesSeconds) && !reportedLost)
            {
                hearing = false;
                reportedLost = true;
                var why = sound.Connected ? "the sound server sends nothing" : sound.LastError;
                log.Info("Desktop sound lost (" + why + "); waiting for it to come back");
            }
        }
        var count = Math.Min(destination.Length, spectrum.Length);
        spectrum.AsSpan(0, count).CopyTo(destination);
        destination[count..].Clear();
    }
}
