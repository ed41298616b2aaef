using System.Collections.Concurrent;

namespace Veloria.Audio.Mixing;

/// <summary>
/// The band-limiting filter between one clip rate and the mixer's rate: a Kaiser-windowed sinc, tabulated at
/// <see cref="Phases"/> fractional positions between two input frames; the resampler interpolates linearly between
/// neighbouring phases, which keeps the table small and its error near −110 dB.
/// <para>
/// Everything up to 0.4535 of the lower rate (20 kHz at 44.1 kHz) passes; from 0.5465 of it on, the filter takes
/// out at least <see cref="StopbandDecibels"/> dB. So images of the clip (upsampling) and what folds back below
/// 20 kHz (downsampling) stay under −80 dBc, which a cubic interpolator does not come near for high tones.
/// </para>
/// Built on the main thread, once per pair of rates, and shared read-only by every voice that needs it.
/// </summary>
sealed class ResamplingKernel
{
    public const int Phases = 256;
    public const double StopbandDecibels = 90;
    /// <summary>Caps the filter for extreme ratios (a 384 kHz file on a 44.1 kHz device); the band only gets wider then.</summary>
    public const int MaxTaps = 512;
    const double PassbandEdge = 0.4535, StopbandEdge = 0.5465;

    static readonly ConcurrentDictionary<(int From, int To), ResamplingKernel> made = new();

    /// <summary>Input frames per output frame.</summary>
    public double Step { get; }

    /// <summary>Frames the filter spans: a multiple of eight, so its sums run in whole vectors.</summary>
    public int Taps { get; }

    /// <summary>
    /// Two rows of <see cref="Taps"/> per phase p, from 2p × Taps on: the coefficients, then their differences to
    /// phase p + 1, so the resampler's linear step between phases is one multiply-add per tap.
    /// </summary>
    public float[] Table { get; }

    ResamplingKernel(int from, int to)
    {
        Step = from / (double)to;
        // The filter is laid out in input frames; downsampling stretches it by the ratio.
        var scale = Math.Min(from, to) / (double)from;
        var cutoff = (PassbandEdge + StopbandEdge) / 2 * scale;
        var width = (StopbandEdge - PassbandEdge) * scale;
        // Kaiser's estimates of the length and the window's shape for the wanted stopband.
        var taps = (int)Math.Ceiling((StopbandDecibels - 7.95) / (14.36 * width));
        Taps = Math.Min(MaxTaps, (taps + 7) / 8 * 8);
        var beta = 0.1102 * (StopbandDecibels - 8.7);
        var half = Taps / 2;

        var phases = new double[Phases + 1][];
        for (var p = 0; p <= Phases; p++)
        {
            var frac = p / (double)Phases;
            var row = new double[Taps];
            double sum = 0;
            for (var j = 0; j < Taps; j++)
            {
                // Tap j reads the frame j − (half − 1) frames from the one before the output point.
                var t = j - (half - 1) - frac;
                var x = t / half;
                var window = Math.Abs(x) >= 1 ? 0 : BesselI0(beta * Math.Sqrt(1 - x * x)) / BesselI0(beta);
                row[j] = 2 * cutoff * Sinc(2 * cutoff * t) * window;
                sum += row[j];
            }
            // Each phase passes a constant unchanged, so the level does not ripple with the fractional position.
            for (var j = 0; j < Taps; j++) row[j] /= sum;
            phases[p] = row;
        }

        Table = new float[Phases * Taps * 2];
        for (var p = 0; p < Phases; p++)
            for (var j = 0; j < Taps; j++)
            {
                Table[2 * p * Taps + j] = (float)phases[p][j];
                Table[(2 * p + 1) * Taps + j] = (float)(phases[p + 1][j] - phases[p][j]);
            }
    }

    /// <summary>Main thread: the filter from <paramref name="from"/> to <paramref name="to"/> Hz; null when the rates are equal (frames pass unchanged).</summary>
    public static ResamplingKernel? Between(int from, int to) =>
        from == to || from <= 0 || to <= 0 ? null : made.GetOrAdd((from, to), r => new ResamplingKernel(r.From, r.To));

    static double Sinc(double x) => x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);

    static double BesselI0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 64 && term > 1e-12 * sum; k++)
        {
            var f = x / (2 * k);
            term *= f * f;
            sum += term;
        }
        return sum;
    }
}
