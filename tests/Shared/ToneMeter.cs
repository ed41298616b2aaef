namespace Veloria.TestSupport;

/// <summary>Measures what a block of samples sounds like: the pitch of a tone, its loudness.</summary>
static class ToneMeter
{
    /// <summary>
    /// The frequency of a steady tone from its rising zero crossings, each placed between samples by linear
    /// interpolation; NaN with fewer than two crossings.
    /// </summary>
    public static double Frequency(ReadOnlySpan<float> samples, int sampleRate, int stride = 1)
    {
        double first = -1, last = -1;
        var crossings = 0;
        for (var i = stride; i < samples.Length; i += stride)
        {
            float a = samples[i - stride], b = samples[i];
            if (a >= 0 || b < 0) continue;
            var at = (i / stride - 1) + a / (double)(a - b);
            if (crossings == 0) first = at;
            last = at;
            crossings++;
        }
        return crossings < 2 ? double.NaN : (crossings - 1) * sampleRate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> samples, int stride = 1, int offset = 0)
    {
        double sum = 0;
        var count = 0;
        for (var i = offset; i < samples.Length; i += stride, count++) sum += samples[i] * (double)samples[i];
        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }
}
