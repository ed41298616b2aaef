namespace Veloria.Audio.Beats;

/// <summary>
/// The tempo of what plays, from the onset strength (the summed spectral flux): the flux of the last six seconds
/// is kept on a 100 Hz grid, whatever the frame rate, and twice a second its autocorrelation is searched for the
/// beat period between 60 and 200 BPM: each period scores its own correlation plus half that of its double (a
/// real beat repeats a beat later too, the half of the tempo has no such echo in reach), weighted towards 120 BPM
/// by an octave-wide prior. Allocates only at construction.
/// </summary>
public sealed class TempoEstimate
{
    public const int GridRate = 100;
    const int Length = 6 * GridRate;
    const int MinLag = GridRate * 60 / 200, MaxLag = GridRate * 60 / 60;
    const int PreferredLag = GridRate / 2;
    const int EveryBins = GridRate / 2;

    /// <summary>How much history a first estimate needs.</summary>
    const int MinHistory = 4 * GridRate;

    /// <summary>The least autocorrelation at the beat (against the lag 0) that counts as a tempo.</summary>
    public const float MinConfidence = 0.15f;

    readonly float[] ring = new float[Length];
    readonly float[] smooth = new float[Length];
    readonly float[] correlations = new float[2 * MaxLag + 1];
    int at, filled, sinceEstimate;
    float carry;

    /// <summary>The beat period in seconds (0.5 until one is found).</summary>
    public float PeriodSeconds { get; private set; } = 0.5f;

    public float Bpm => 60 / PeriodSeconds;

    /// <summary>The autocorrelation at the period against the lag 0: near 1 for a steady beat, near 0 for none.</summary>
    public float Confidence { get; private set; }

    public bool Confident => Confidence >= MinConfidence;

    /// <summary>Whether the last <see cref="Add"/> made a new estimate (twice a second once enough is heard).</summary>
    public bool Estimated { get; private set; }

    /// <summary>The onset strength of one frame of <paramref name="dt"/> seconds.</summary>
    public void Add(float strength, float dt)
    {
        Estimated = false;
        // Every step of the grid the frame covers holds its strength: left empty between frames, the grid would
        // carry the frame rate's own rhythm (three frames are five steps at 60 Hz) into the autocorrelation.
        carry += dt * GridRate;
        while (carry >= 1)
        {
            carry -= 1;
            ring[at] = strength;
            at = (at + 1) % Length;
            filled = Math.Min(Length, filled + 1);
            if (++sinceEstimate >= EveryBins)
            {
                sinceEstimate = 0;
                Estimate();
            }
        }
    }

    void Estimate()
    {
        if (filled < MinHistory) return;
        Estimated = true;
        // Oldest first, the frames' jitter on the grid smoothed away, the mean removed.
        var mean = 0f;
        for (var i = 0; i < Length; i++) mean += ring[i];
        mean /= Length;
        for (var i = 0; i < Length; i++)
        {
            var j = (at + i) % Length;
            var left = ring[(j + Length - 1) % Length];
            var right = ring[(j + 1) % Length];
            smooth[i] = 0.25f * left + 0.5f * ring[j] + 0.25f * right - mean;
        }
        var zero = Correlation(0);
        if (zero <= 0)
        {
            Confidence = 0;
            return;
        }
        var best = -1;
        var bestScore = float.MinValue;
        var r = correlations;
        for (var lag = MinLag; lag <= 2 * MaxLag; lag++) r[lag] = Correlation(lag);
        for (var lag = MinLag; lag <= MaxLag; lag++)
        {
            var octaves = MathF.Log2(lag / (float)PreferredLag);
            var score = (r[lag] + 0.5f * Math.Max(0, r[2 * lag])) * MathF.Exp(-0.5f * octaves * octaves);
            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }
        // A parabola through the peak and its neighbours places the period between grid steps.
        var period = (float)best;
        if (best > MinLag && best < MaxLag)
        {
            var (a, b, c) = (r[best - 1], r[best], r[best + 1]);
            var bend = a - 2 * b + c;
            if (bend < 0) period += Math.Clamp(0.5f * (a - c) / bend, -0.5f, 0.5f);
        }
        Confidence = Math.Max(0, r[best] / zero);
        if (Confident) PeriodSeconds = period / GridRate;
    }

    float Correlation(int lag)
    {
        var sum = 0f;
        for (var i = lag; i < Length; i++) sum += smooth[i] * smooth[i - lag];
        return sum / (Length - lag);
    }

    public void Reset()
    {
        Array.Clear(ring);
        at = filled = sinceEstimate = 0;
        carry = 0;
        PeriodSeconds = 0.5f;
        Confidence = 0;
        Estimated = false;
    }
}
