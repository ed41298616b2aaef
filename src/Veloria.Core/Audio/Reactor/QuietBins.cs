namespace Veloria.Audio.Reactor;

/// <summary>
/// The spectrum modes' signal through a <see cref="Beats.QuietStretch"/>: each bin's energy against its own
/// recent average, as the level tracker reads bass, mid and treble against theirs, so a bin splats while it is
/// louder than it just was (a note, a swell), however soft the passage. A drumless breakdown sits below the scan's least magnitude in most bins, and
/// the scan's own signal would leave the screen to fade; this one keeps it moving with the music, gently.
/// Silence stays silent: a bin with next to no energy never splats. Allocates only at construction.
/// </summary>
public sealed class QuietBins(int bins)
{
    /// <summary>The signal of a bin as loud as usual: a soft push, about half a kick's.</summary>
    public const float Signal = 0.25f;

    /// <summary>The most a bin's relative level counts, as "Rain" caps its level.</summary>
    public const float MaxLevel = 1.5f;

    /// <summary>The least energy (summed over a bin's channels) that can splat: far above a silent source's.</summary>
    public const float MinEnergy = 0.01f;

    /// <summary>How long the average remembers, in seconds: a note or a swell stands out, a held chord not for long.</summary>
    public const float MemorySeconds = 1;

    readonly float[] average = new float[bins];
    readonly float[] signal = new float[bins];
    bool restart = true;

    /// <summary>
    /// A stretch without beats begins: the bins are measured against themselves from here on. The average of the
    /// drums before it would read the soft passage as quieter than usual for seconds.
    /// </summary>
    public void Restart() => restart = true;

    /// <summary>Bin <paramref name="bin"/>'s signal after the last update: 0, or above the splat level.</summary>
    public float this[int bin] => bin >= 0 && bin < signal.Length ? signal[bin] : 0;

    /// <summary>One frame: every bin's energy and the frame's length.</summary>
    public void Update(ReadOnlySpan<float> energies, float frameTime)
    {
        var dt = frameTime > 0 && float.IsFinite(frameTime) ? Math.Min(frameTime, 0.1f) : 1 / 60f;
        var r = MathF.Exp(-dt / MemorySeconds);
        for (var b = 0; b < signal.Length; b++)
        {
            var e = b < energies.Length && float.IsFinite(energies[b]) ? Math.Max(0, energies[b]) : 0;
            average[b] = restart ? e : r * average[b] + (1 - r) * e;
            var level = average[b] > 0 ? e / average[b] : 0;
            signal[b] = e >= MinEnergy && level > 1 ? Signal * Math.Min(level, MaxLevel) : 0;
        }
        restart = false;
    }
}
