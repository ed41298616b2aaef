namespace Veloria.Audio.Frequencies;

/// <summary>The window shapes the spectrum analysis uses before a transform.</summary>
public enum WindowKind
{
    /// <summary>All ones: the samples as they are.</summary>
    Rectangular,

    /// <summary>Periodic 4-term Blackman–Harris, side lobes at −92 dB.</summary>
    BlackmanHarris,
}

/// <summary>Window coefficients and their application to a block of samples.</summary>
public static class Window
{
    /// <summary>
    /// The <paramref name="points"/> coefficients of <paramref name="kind"/>. Periodic: the denominator is the
    /// point count, so a window of N samples repeats with period N, as a transform of N samples assumes.
    /// </summary>
    public static double[] Coefficients(WindowKind kind, int points)
    {
        var w = new double[points];
        Fill(kind, w);
        return w;
    }

    /// <summary>Writes the coefficients of <paramref name="kind"/> into <paramref name="destination"/>, one per element.</summary>
    public static void Fill(WindowKind kind, Span<double> destination)
    {
        var n = destination.Length;
        for (var i = 0; i < n; i++)
        {
            if (kind == WindowKind.Rectangular)
            {
                destination[i] = 1;
                continue;
            }
            var z = 2 * Math.PI * i / n;
            destination[i] = 0.35875 - 0.48829 * Math.Cos(z) + 0.14128 * Math.Cos(2 * z) - 0.01168 * Math.Cos(3 * z);
        }
    }

    /// <summary>The samples multiplied element by element by the coefficients of <paramref name="kind"/>.</summary>
    public static double[] Apply(double[] samples, WindowKind kind)
    {
        var w = Coefficients(kind, samples.Length);
        var result = new double[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = samples[i] * w[i];
        return result;
    }
}
