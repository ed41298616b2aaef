using Veloria.Audio.Frequencies;
using Veloria.Desktop.Audio;

namespace Veloria.Desktop.Tests.Audio;

/// <summary>
/// The shipped songs as scripts/render-songs.cs mixed and encoded them, measured where the whole arrangement plays
/// (the sections the script lists as full): a spectrum that is not all bass, with highs, and kept to 18 kHz.
/// </summary>
public class SongBandShareTests
{
    const int Points = 4096;

    sealed record Shares(double Low, double High, double Top);

    // Energy of the mid signal in Hann windows of 4,096 samples, half overlapping: the shares below 250 Hz, above
    // 4 kHz, and from 17 to 18 kHz, where an encoder set too low cuts everything.
    static Shares Measure(string song, double from, double to)
    {
        var bytes = new Veloria.Storage.EmbeddedResources().GetBytes("Songs/" + song)!;
        using var stream = new FileDecoder().Open(song, new MemoryStream(bytes), out var error) ?? throw new Xunit.Sdk.XunitException(error);
        var rate = stream.SampleRate;
        stream.Seek((long)(from * rate));
        var frames = (int)((to - from) * rate);
        var mid = new double[frames];
        var block = new float[4096 * stream.Channels];
        for (var at = 0; at < frames;)
        {
            var read = stream.Read(block);
            if (read == 0) break;
            for (var i = 0; i < read && at < frames; i++, at++)
                mid[at] = stream.Channels == 1 ? block[i] : (block[i * stream.Channels] + block[i * stream.Channels + 1]) / 2;
        }
        var fft = new Fft(Points, 0);
        var window = new double[Points];
        for (var i = 0; i < Points; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Points);
        var samples = new double[Points];
        var magnitudes = new double[fft.HalfLength];
        double low = 0, high = 0, top = 0, total = 0;
        for (var start = 0; start + Points <= frames; start += Points / 2)
        {
            for (var i = 0; i < Points; i++) samples[i] = mid[start + i] * window[i];
            fft.Magnitudes(samples, magnitudes);
            for (var bin = 1; bin < Points / 2; bin++)
            {
                var power = magnitudes[bin] * magnitudes[bin];
                var hz = bin * (double)rate / Points;
                total += power;
                if (hz < 250) low += power;
                else if (hz > 4000) high += power;
                if (hz is >= 17000 and < 18000) top += power;
            }
        }
        return new Shares(low / total, high / total, top / total);
    }

    [Theory]
    [InlineData("Tropical", 28.8, 48.0)]
    [InlineData("Tropical", 76.8, 96.0)]
    [InlineData("Tropical", 124.8, 163.2)]
    [InlineData("Trance", 69.6, 97.4)]
    [InlineData("Trance", 139.1, 180.9)]
    [InlineData("PhaseThree", 54.2, 85.2)]
    [InlineData("PhaseThree", 131.6, 178.1)]
    public void Full_sections_have_a_spectrum_that_is_not_all_bass_and_keeps_its_top(string song, double from, double to)
    {
        var shares = Measure(song, from, to);

        Assert.True(shares.Low <= 0.70, $"{shares.Low:P1} of the energy lies below 250 Hz");
        Assert.True(shares.High >= 0.05, $"only {shares.High:P1} of the energy lies above 4 kHz");
        Assert.True(shares.Top >= 1e-4, $"17 to 18 kHz holds {shares.Top:E1} of the energy: the encoder cut the top");
    }
}
