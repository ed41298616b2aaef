namespace Veloria.Audio.Beats;

/// <summary>
/// Beats in each of a few frequency bands, from one spectrum a frame.
/// <para>
/// Onsets: the spectral flux of a band (how much its log-compressed, briefly held energy rose since the last frame)
/// against an adaptive threshold (the flux's own recent mean plus a multiple of its spread), so a steady level
/// never counts, however loud, and a quiet passage still shows its onsets.
/// </para>
/// <para>
/// Beats: once <see cref="Tempo"/> has found the beat period, one beat clock runs at it, kept on the phase of the
/// onsets of the lowest band that has any (<see cref="Phases"/>): where there is a kick, on the kick. A band's beat
/// is a tick of the clock while the band has had onsets of its own within the last two beats. Onsets alone come
/// and go with the mix (a kick masked by the bass line, a fill between beats); the clock keeps the splats on the
/// music's pulse, and the band's own onsets decide which bands join it. A clock of each band's own, on the phase
/// of its own onsets, put a bass line's bins half a beat after the kick's, and each beat pushed the fluid twice
/// from different places, the second push as large as the motion it was to stand out from.
/// Until a tempo is found, a band's beats are its onsets. Allocates only at construction.
/// </para>
/// </summary>
public sealed class BandOnsets
{
    /// <summary>Energy is compressed as log(1 + this × energy): a rise counts by its ratio more than by its size.</summary>
    public const float Compression = 100;

    /// <summary>
    /// The energy a band rises from falls back to half in this time. A transform of 1,024 samples holds less than
    /// two periods of a bass note, so a steady bass reads louder or softer from frame to frame by its phase alone;
    /// held like this, only a rise above what the band just had counts, and a kick half a beat later still does.
    /// </summary>
    public const float ReleaseSeconds = 0.08f;

    /// <summary>How long the threshold remembers the flux, in seconds.</summary>
    public const float ThresholdMemory = 1.5f;

    /// <summary>How many spreads above its mean the flux must rise to be an onset.</summary>
    public const float Spreads = 1.5f;

    /// <summary>The least rise that counts (about a sixth), so the frame-to-frame flutter of a steady band never fires.</summary>
    public const float Floor = 0.15f;

    /// <summary>The shortest time between two onsets of a band (a sixteenth at 125 BPM).</summary>
    public const float MinRestSeconds = 0.12f;

    /// <summary>
    /// How long a beat lasts for the drivers that splat frame by frame: a single frame's splat is too little to
    /// see, and one held longer (a tenth of a second was measured) smears the push over the beat, the fluid's own
    /// motion between beats filling in for it.
    /// </summary>
    public const float HoldSeconds = 0.05f;

    /// <summary>A band joins the clock's beats while its last onset is at most this many beats old.</summary>
    public const float JoinBeats = 2;

    /// <summary>How far a band's beat clock moves towards each new estimate of its phase (twice a second).</summary>
    public const float PhaseGain = 0.5f;

    readonly float[] previous, held, mean, spread, sinceOnset, open, flux;
    readonly bool[] onset, beat;
    bool primed;

    /// <summary>Whether the beat clock runs, and the seconds to its next tick.</summary>
    bool running;
    float untilTick;

    public BandOnsets(int bands)
    {
        previous = new float[bands];
        held = new float[bands];
        mean = new float[bands];
        spread = new float[bands];
        sinceOnset = new float[bands];
        open = new float[bands];
        onset = new bool[bands];
        beat = new bool[bands];
        flux = new float[bands];
        Phases = new BandPhases(bands);
        Array.Fill(sinceOnset, float.MaxValue);
    }

    public int Bands => beat.Length;

    /// <summary>The tempo found from the flux of all bands together.</summary>
    public TempoEstimate Tempo { get; } = new();

    /// <summary>Where in the beat each band's onsets fall.</summary>
    public BandPhases Phases { get; }

    /// <summary>Whether band <paramref name="band"/> had an onset in the last update.</summary>
    public bool IsOnset(int band) => onset[band];

    /// <summary>Whether band <paramref name="band"/> had a beat in the last update.</summary>
    public bool IsBeat(int band) => beat[band];

    /// <summary>Whether band <paramref name="band"/> had a beat less than <see cref="HoldSeconds"/> ago (counting the last update).</summary>
    public bool IsHeld(int band) => open[band] > 0;

    /// <summary>The most a beat's splats are strengthened by <see cref="PulseGain"/> (a beat of 100 BPM).</summary>
    public const float MaxPulseGain = 12;

    /// <summary>
    /// How much stronger a frame's splat of the spectrum modes is while a beat holds: the splats of a whole beat
    /// come in its first <see cref="HoldSeconds"/>, so a second of music pushes the fluid as much as on the level
    /// rule, only in pulses.
    /// </summary>
    public float PulseGain => Tempo.Confident ? Math.Clamp(Tempo.PeriodSeconds / HoldSeconds, 1, MaxPulseGain) : 1;

    /// <summary>One frame: the energy of every band (any scale: only its changes count) and the frame's length.</summary>
    public void Update(ReadOnlySpan<float> energies, float frameTime)
    {
        var dt = float.IsFinite(frameTime) && frameTime > 0 ? Math.Min(frameTime, 0.1f) : 1 / 60f;
        var follow = 1 - MathF.Exp(-dt / ThresholdMemory);
        var release = MathF.Pow(0.5f, dt / ReleaseSeconds);
        var total = 0f;
        for (var b = 0; b < beat.Length; b++)
        {
            held[b] = MathF.Max(MathF.Max(0, b < energies.Length ? energies[b] : 0), held[b] * release);
            var e = MathF.Log(1 + Compression * held[b]);
            var rise = primed ? MathF.Max(0, e - previous[b]) : 0;
            flux[b] = rise;
            previous[b] = e;
            total += rise;
            if (sinceOnset[b] < float.MaxValue) sinceOnset[b] += dt;
            onset[b] = rise > mean[b] + Spreads * spread[b] + Floor && sinceOnset[b] >= MinRestSeconds;
            if (onset[b]) sinceOnset[b] = 0;
            // The flux joins its own threshold after the decision, so an onset does not raise the bar it had to pass.
            mean[b] += follow * (rise - mean[b]);
            spread[b] += follow * (MathF.Abs(rise - mean[b]) - spread[b]);
        }
        primed = true;
        Tempo.Add(total, dt);
        Phases.Add(flux, dt);

        var tick = Tick(dt);
        for (var b = 0; b < beat.Length; b++)
        {
            beat[b] = Tempo.Confident ? tick && sinceOnset[b] <= JoinBeats * Tempo.PeriodSeconds : onset[b];
            open[b] = beat[b] ? HoldSeconds : Math.Max(0, open[b] - dt);
        }
    }

    // The beat clock: started once the tempo is known, ticking once a period, and at every new estimate moved
    // part of the way to the phase of the lead band's own onsets. Pulled by the onsets near its ticks instead,
    // the hats and fills around the kick drew the ticks a few frames ahead of it, where the bins were still quiet.
    bool Tick(float dt)
    {
        if (!Tempo.Confident)
        {
            running = false;
            return false;
        }
        var period = Tempo.PeriodSeconds;
        if (!running)
        {
            if (!Tempo.Estimated) return false;
            running = true;
            var since = Phases.SinceBeatSeconds(Lead(period), period) % period;
            untilTick = period - since;
            return since < dt;
        }
        untilTick -= dt;
        if (Tempo.Estimated)
        {
            var gap = period - Phases.SinceBeatSeconds(Lead(period), period) % period - untilTick;
            gap -= period * MathF.Round(gap / period);
            untilTick += PhaseGain * gap;
        }
        if (untilTick > 0) return false;
        untilTick += period;
        if (untilTick <= 0) untilTick = period;
        return true;
    }

    // The lowest band with onsets of its own in the last beats: where the kick is, when there is one.
    int Lead(float period)
    {
        for (var b = 0; b < sinceOnset.Length; b++)
            if (sinceOnset[b] <= JoinBeats * period) return b;
        return 0;
    }

    /// <summary>Forgets everything, as after a change of input.</summary>
    public void Reset()
    {
        Array.Clear(previous);
        Array.Clear(held);
        Array.Clear(mean);
        Array.Clear(spread);
        Array.Clear(onset);
        Array.Clear(beat);
        Array.Clear(open);
        Array.Clear(flux);
        running = false;
        untilTick = 0;
        Array.Fill(sinceOnset, float.MaxValue);
        primed = false;
        Tempo.Reset();
        Phases.Reset();
    }
}
