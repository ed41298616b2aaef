using System.Numerics;

namespace Veloria.Audio.Frequencies;

/// <summary>
/// Radix-2 decimation-in-frequency FFT of real samples with optional zero padding, scaled so that a bin holds
/// √2 / N times the transform (the RMS of a sine on that bin, times the window's mean), and the 0 Hz and half-rate
/// bins 1 / N times their real part. Its working arrays are made once, so <see cref="Magnitudes"/> allocates
/// nothing and can run on the audio thread; one object serves one thread.
/// </summary>
public sealed class Fft
{
    public const string LengthMessage = "inputDataLength + zeroPaddingLength was not an even power of 2! FFT cannot continue.";

    readonly double[] re, im;

    /// <summary>For each working position, where its value belongs in natural frequency order: its L low bits reversed.</summary>
    readonly int[] target;

    /// <exception cref="CustomException">The data and padding lengths do not add up to a power of two.</exception>
    public Fft(int dataLength, int zeroPaddingLength)
    {
        DataLength = dataLength;
        ZeroPaddingLength = zeroPaddingLength;
        Length = dataLength + zeroPaddingLength;
        Log2 = 0;
        for (var l = 1; l <= 32; l++)
            if (1L << l == Length)
            {
                Log2 = l;
                break;
            }
        if (Log2 == 0 || dataLength <= 0 || zeroPaddingLength < 0) throw new CustomException(LengthMessage);
        HalfLength = Length / 2 + 1;
        Scale = Math.Sqrt(2) / Length * (Length / (double)dataLength);
        re = new double[Length];
        im = new double[Length];
        target = new int[Length];
        for (var i = 0; i < Length; i++) target[i] = ReverseBits(i, Log2);
    }

    /// <summary>N: samples per transform.</summary>
    public int DataLength { get; }

    /// <summary>Z: zeros after the samples.</summary>
    public int ZeroPaddingLength { get; }

    /// <summary>T = N + Z, a power of two.</summary>
    public int Length { get; }

    /// <summary>L = log2 T.</summary>
    public int Log2 { get; }

    /// <summary>H = T / 2 + 1: the bins from 0 Hz up to half the sample rate.</summary>
    public int HalfLength { get; }

    /// <summary>S = √2 / T × T / N.</summary>
    public double Scale { get; }

    /// <summary>The forward transform of <paramref name="samples"/> followed by <paramref name="zeroPadding"/> zeros: all T values.</summary>
    public static Complex[] Forward(double[] samples, int zeroPadding)
    {
        var fft = new Fft(samples.Length, zeroPadding);
        fft.Run(samples);
        var result = new Complex[fft.Length];
        for (var i = 0; i < fft.Length; i++) result[fft.target[i]] = new Complex(fft.re[i], fft.im[i]);
        fft.FixEdgeBins(result);
        return result;
    }

    /// <summary>The absolute value of each element.</summary>
    public static double[] Magnitude(Complex[] values)
    {
        var result = new double[values.Length];
        for (var i = 0; i < values.Length; i++) result[i] = values[i].Magnitude;
        return result;
    }

    /// <summary>
    /// The first <c>magnitudes.Length</c> magnitudes (at most T) of the transform of <paramref name="samples"/>
    /// (N values) with the padding of this object, in natural order; nothing is allocated.
    /// </summary>
    public void Magnitudes(ReadOnlySpan<double> samples, Span<double> magnitudes)
    {
        if (samples.Length != DataLength) throw new ArgumentException("The transform takes " + DataLength + " samples", nameof(samples));
        Run(samples);
        var count = Math.Min(magnitudes.Length, Length);
        for (var i = 0; i < Length; i++)
        {
            var k = target[i];
            if (k >= count) continue;
            // The 0 Hz and half-rate bins are real for real input: only the real part counts, and at 1 / √2 of the others.
            magnitudes[k] = k == 0 || k == HalfLength - 1 ? Math.Abs(re[i]) / Math.Sqrt(2) : Math.Sqrt(re[i] * re[i] + im[i] * im[i]);
        }
    }

    // Loads the samples and the padding, runs the L stages in place and scales; the values stay in bit-reversed order.
    void Run(ReadOnlySpan<double> samples)
    {
        for (var i = 0; i < DataLength; i++)
        {
            re[i] = samples[i];
            im[i] = 0;
        }
        Array.Clear(re, DataLength, ZeroPaddingLength);
        Array.Clear(im, DataLength, ZeroPaddingLength);

        for (var s = 0; s < Log2; s++)
        {
            var groupSize = Length >> s;
            var half = groupSize / 2;
            // The stage's unit step e^(−i·2π·2^s / T); the twiddles come from repeated multiplication, as the
            // transform has always computed them.
            var angle = -2 * Math.PI * (1 << s) / Length;
            var (stepRe, stepIm) = (Math.Cos(angle), Math.Sin(angle));
            for (var group = 0; group < Length; group += groupSize)
            {
                double wRe = 1, wIm = 0;
                for (var j = 0; j < half; j++)
                {
                    var top = group + j;
                    var bottom = top + half;
                    var (tRe, tIm, bRe, bIm) = (re[top], im[top], re[bottom], im[bottom]);
                    re[top] = tRe + bRe;
                    im[top] = tIm + bIm;
                    var (dRe, dIm) = (tRe - bRe, tIm - bIm);
                    re[bottom] = dRe * wRe - dIm * wIm;
                    im[bottom] = dRe * wIm + dIm * wRe;
                    (wRe, wIm) = (wRe * stepRe - wIm * stepIm, wRe * stepIm + wIm * stepRe);
                }
            }
        }
        for (var i = 0; i < Length; i++)
        {
            re[i] *= Scale;
            im[i] *= Scale;
        }
    }

    void FixEdgeBins(Complex[] natural)
    {
        natural[0] = new Complex(natural[0].Real / Math.Sqrt(2), 0);
        natural[HalfLength - 1] = new Complex(natural[HalfLength - 1].Real / Math.Sqrt(2), 0);
    }

    static int ReverseBits(int value, int bits)
    {
        var result = 0;
        for (var b = 0; b < bits; b++)
        {
            result = (result << 1) | (value & 1);
            value >>= 1;
        }
        return result;
    }
}
