/*
 * Checks Fft and Window against results worked out independently: a slow DFT, and the closed-form
 * spectra of a constant and of a sine. The scaling is what ties the tests together, since the
 * expected values depend on √2 / N with N the count of real samples, padding left out. The
 * remaining tests pin which lengths are accepted and the shape of the window.
 */
using System.Numerics;
using Veloria.Audio.Frequencies;

namespace Veloria.Tests.Audio;

public class FftTests
{
    // What the transform promises, written the slow way: the DFT of the padded input, √2 / N on every bin but the
    // 0 Hz and half-rate ones, which keep 1 / N of their real part.
    static Complex[] DirectDft(double[] samples, int zeroPadding)
    {
        // The padding adds only zeros to the sum, so the inner loop stops at the real samples,
        // while the angle still divides by the padded length t.
        var t = samples.Length + zeroPadding;
        var result = new Complex[t];
        for (var k = 0; k < t; k++)
        {
            var sum = Complex.Zero;
            for (var n = 0; n < samples.Length; n++) sum += samples[n] * Complex.Exp(new Complex(0, -2 * Math.PI * k * n / t));
            result[k] = sum * (Math.Sqrt(2) / samples.Length);
        }
        result[0] = new Complex(result[0].Real / Math.Sqrt(2), 0);
        result[t / 2] = new Complex(result[t / 2].Real / Math.Sqrt(2), 0);
        return result;
    }

    /// <summary>
    /// Only the sum must be a power of two: 96 + 32 = 128 passes. The seed comes from the lengths,
    /// so a failing case repeats exactly.
    /// </summary>
    [Theory]
    [InlineData(8, 0)]
    [InlineData(64, 64)]
    [InlineData(1024, 0)]
    [InlineData(1024, 1024)]
    [InlineData(96, 32)]
    public void The_transform_matches_a_direct_dft_of_random_input(int length, int zeroPadding)
    {
        var random = new Random(length + zeroPadding);
        var samples = Enumerable.Range(0, length).Select(_ => random.NextDouble() * 2 - 1).ToArray();

        var fast = Fft.Forward(samples, zeroPadding);
        var direct = DirectDft(samples, zeroPadding);

        Assert.Equal(length + zeroPadding, fast.Length);
        for (var k = 0; k < fast.Length; k++)
        {
            Assert.True(Complex.Abs(fast[k] - direct[k]) < 1e-9, $"bin {k}: {fast[k]} against {direct[k]}");
        }
    }

    /// <summary>
    /// 300 lies between the 257 bins up to half rate and the full 512, so the destination's length
    /// decides how many bins are written, mirrored ones included.
    /// </summary>
    [Fact]
    public void The_allocation_free_magnitudes_are_the_magnitudes_of_the_transform()
    {
        var random = new Random(5);
        var samples = Enumerable.Range(0, 256).Select(_ => random.NextDouble() - 0.5).ToArray();
        var expected = Fft.Magnitude(Fft.Forward(samples, 256));
        var magnitudes = new double[300];

        new Fft(256, 256).Magnitudes(samples, magnitudes);

        for (var k = 0; k < magnitudes.Length; k++) Assert.Equal(expected[k], magnitudes[k], 12);
    }

    /// <summary>
    /// Each cosine term of the window splits evenly between bins k and 1024 − k. Half the term
    /// times √2 is the term ÷ √2, so bin 1 holds 0.7 × 0.48829 / √2 ≈ 0.2417. Bin 0 has no such
    /// factor and keeps the plain mean.
    /// </summary>
    [Fact]
    public void A_constant_input_shows_only_the_windows_own_terms()
    {
        const double c = 0.7;
        var windowed = Window.Apply(Enumerable.Repeat(c, 1024).ToArray(), WindowKind.BlackmanHarris);

        var m = Fft.Magnitude(Fft.Forward(windowed, 0));

        Assert.Equal(c * 0.35875, m[0], 12);
        double[] terms = [0.48829, 0.14128, 0.01168];
        for (var k = 1; k <= 3; k++)
        {
            Assert.Equal(c * terms[k - 1] / Math.Sqrt(2), m[k], 12);
            Assert.Equal(c * terms[k - 1] / Math.Sqrt(2), m[1024 - k], 12);
        }
        for (var k = 4; k <= 1020; k++) Assert.True(m[k] < 1e-12, $"bin {k} holds {m[k]}");
    }

    [Fact]
    public void A_sine_on_a_bin_centre_gives_the_windows_mean_times_its_rms()
    {
        const double amplitude = 0.8;
        const int bin = 100;
        var sine = Enumerable.Range(0, 1024).Select(n => amplitude * Math.Sin(2 * Math.PI * bin * n / 1024)).ToArray();

        var m = Fft.Magnitude(Fft.Forward(Window.Apply(sine, WindowKind.BlackmanHarris), 0));

        Assert.Equal(amplitude * 0.35875 / Math.Sqrt(2), m[bin], 9);
        Assert.Equal(m[bin], m[1024 - bin], 9);
        // The window spreads a centred tone over three bins to each side, so five bins away
        // nothing may remain.
        Assert.True(m[bin + 5] < 1e-9 && m[bin - 5] < 1e-9);
    }

    [Theory]
    [InlineData(1000, 0)]
    [InlineData(1024, 1)]
    [InlineData(0, 0)]
    public void Lengths_that_are_not_a_power_of_two_are_refused(int length, int zeroPadding)
    {
        var e = Assert.Throws<CustomException>(() => new Fft(length, zeroPadding));
        Assert.Equal("inputDataLength + zeroPaddingLength was not an even power of 2! FFT cannot continue.", e.Message);
    }

    /// <summary>
    /// Periodic means that the peak of exactly 1 sits at index N / 2 = 4 and w[1] equals w[7]. A
    /// symmetric window would peak between 3 and 4 and pair w[0] with w[7].
    /// </summary>
    [Fact]
    public void The_blackman_harris_window_is_periodic()
    {
        var w = Window.Coefficients(WindowKind.BlackmanHarris, 8);

        Assert.Equal(0.35875 - 0.48829 + 0.14128 - 0.01168, w[0], 12);
        Assert.Equal(0.35875 + 0.48829 + 0.14128 + 0.01168, w[4], 12);
        Assert.Equal(w[1], w[7], 12);
        Assert.All(Window.Coefficients(WindowKind.Rectangular, 4), c => Assert.Equal(1, c));
    }
}
