using Veloria.Audio.Frequencies;
using Veloria.TestSupport;

namespace Veloria.Tests.Audio;

/// <summary>
/// What the resampler adds to a pure tone near the top of the band, seen in a Blackman–Harris spectrum of the
/// mixer's output: anything but the tone itself is an alias (downsampling) or an image (upsampling).
/// </summary>
public class ResamplingTests
{
    const int Points = 16384;

    [Theory]
    // A 48 kHz file on a 44.1 kHz device: a cubic interpolator's image at 30 kHz folds back to 14.1 kHz.
    [InlineData(48000, 44100, 18000.0, 14100.0)]
    // 22.05 kHz material on a 48 kHz device: its image mirrors the tone at 13.05 kHz.
    [InlineData(22050, 48000, 9000.0, 13050.0)]
    // The built-in songs on the common devices.
    [InlineData(44100, 48000, 19000.0, 22900.0)]
    public void A_high_tone_leaves_no_alias_or_image_above_minus_80_dBc(int clipRate, int deviceRate, double tone, double mirror)
    {
        using var rig = new MixerRig(rate: deviceRate);
        rig.Play("tone", GeneratedAudio.Tone(tone, clipRate, 2, 1));
        var output = rig.Render(0.75);

        var spectrum = Spectrum(output, deviceRate / 4);
        double Hz(int bin) => bin * (double)deviceRate / Points;
        var toneBin = (int)Math.Round(tone / deviceRate * Points);
        var peak = spectrum.AsSpan(toneBin - 8, 17).ToArray().Max();
        var worst = 0.0;
        var worstAt = 0.0;
        for (var k = 2; k < Points / 2; k++)
        {
            if (Math.Abs(k - toneBin) <= 8) continue;
            if (spectrum[k] > worst) (worst, worstAt) = (spectrum[k], Hz(k));
        }
        var mirrorBin = (int)Math.Round(mirror / deviceRate * Points);
        var atMirror = spectrum.AsSpan(mirrorBin - 8, 17).ToArray().Max();

        Assert.True(Db(atMirror / peak) < -80, $"at {mirror} Hz: {Db(atMirror / peak):0.0} dBc");
        Assert.True(Db(worst / peak) < -80, $"at {worstAt:0} Hz: {Db(worst / peak):0.0} dBc");
        // The tone itself passes whole (within 0.1 dB).
        Assert.Equal(0.5 / Math.Sqrt(2), ToneMeter.Rms(output.AsSpan(deviceRate / 4 * 2), 2), 0.004);
    }

    static double[] Spectrum(float[] stereo, int fromFrame)
    {
        var samples = new double[Points];
        for (var i = 0; i < Points; i++) samples[i] = stereo[(fromFrame + i) * 2];
        return Fft.Magnitude(Fft.Forward(Window.Apply(samples, WindowKind.BlackmanHarris), 0));
    }

    static double Db(double ratio) => 20 * Math.Log10(ratio);
}
