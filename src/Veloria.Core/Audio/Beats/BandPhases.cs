namespace Veloria.Audio.Beats;

/// <summary>
/// Where in the beat each band's onsets fall: every band's onset strength of the last six seconds on the 100 Hz
/// grid of <see cref="TempoEstimate"/>, and on demand the offset that a comb of teeth one period apart, laid over
/// that history, collects the most strength at (recent teeth weigh more, so a change of phase is followed within
/// a few seconds). The beat clock of <see cref="BandOnsets"/> takes the phase of the lowest band with onsets, so the
/// kick's, not a bass line's off-beats or the hats' sixteenths before it.
/// Allocates only at construction.
/// </summary>
public sealed class BandPhases
{
    const int Length = 6 * TempoEstimate.GridRate;

    /// <summary>The age, in seconds, at which a tooth of the comb weighs a third as much as the newest.</summary>
    const float MemorySeconds = 3;

    readonly float[] ring;
    readonly float[] weights = new float[Length];
    readonly int bands;
    int at, filled;
    float carry;

    public BandPhases(int bands)
    {
        this.bands = bands;
        ring = new float[bands * Length];
        for (var age = 0; age < Length; age++) weights[age] = MathF.Exp(-age / (float)TempoEstimate.GridRate / MemorySeconds);
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: every band's onset strength (its spectral flux).</summary>
    public void Add(ReadOnlySpan<float> strengths, float dt)
    {
        // Held on every step the frame covers, as the tempo's grid does.
        carry += dt * TempoEstimate.GridRate;
        while (carry >= 1)
        {
            carry -= 1;
            for (var b = 0; b < bands; b++) ring[b * Length + at] = b < strengths.Length ? strengths[b] : 0;
            at = (at + 1) % Length;
            filled = Math.Min(Length, filled + 1);
        }
    }

    /// <summary>How long ago band <paramref name="band"/>'s last beat fell, for a beat of <paramref name="periodSeconds"/>.</summary>
    public float SinceBeatSeconds(int band, float periodSeconds)
    {
        var period = periodSeconds * TempoEstimate.GridRate;
        if (filled == 0 || !(period >= 1)) return 0;
        var history = ring.AsSpan(band * Length, Length);
        var mean = 0f;
        for (var i = 0; i < Length; i++) mean += history[i];
        mean /= Length;
        var best = 0;
        var bestSum = float.MinValue;
        for (var offset = 0; offset < period; offset++)
        {
            var sum = 0f;
            for (float age = offset; age < filled - 1; age += period)
            {
                var low = (int)age;
                var f = age - low;
                // Steps back from the newest, the grid's own 1-2-1 smoothing taken at both ends of the interpolation.
                sum += weights[low] * ((1 - f) * Smoothed(history, low) + f * Smoothed(history, low + 1) - mean);
            }
            if (sum > bestSum)
            {
                bestSum = sum;
                best = offset;
            }
        }
        return best / (float)TempoEstimate.GridRate;
    }

    // The strength <paramref name="age"/> steps before the newest, smoothed with its neighbours.
    float Smoothed(Span<float> history, int age) =>
        0.25f * At(history, age - 1) + 0.5f * At(history, age) + 0.25f * At(history, age + 1);

    float At(Span<float> history, int age) => history[((at - 1 - Math.Clamp(age, 0, filled - 1)) % Length + Length) % Length];

    public void Reset()
    {
        Array.Clear(ring);
        at = filled = 0;
        carry = 0;
    }
}
