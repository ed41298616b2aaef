using Veloria.Audio;

namespace Veloria.Audio.Frequencies;

/// <summary>
/// The spectrum of what a source really played: its newest 1,024 samples of channel 0, Blackman–Harris
/// windowed and padded with as many zeros, so that 1,024 magnitudes run from 0 Hz up to half the output rate in
/// equal steps. The magnitudes are corrected for the window's loss, so a sine of amplitude A reads A / 2 (each of
/// its two mirrored halves): the instruments of a mix, a tenth of full scale each, then reach the drivers' least
/// level. Main thread; its buffers are made once.
/// </summary>
public sealed class PlayedFrequencies
{
    public const int Bins = 1024;

    /// <summary>From the transform's √2 / N scale to half the amplitude: undoes √2 and the window's mean.</summary>
    public static readonly double Gain = 1 / (Math.Sqrt(2) * 0.35875);
    const int Samples = 1024;

    readonly float[] played = new float[Samples];
    readonly double[] window = Window.Coefficients(WindowKind.BlackmanHarris, Samples);
    readonly double[] windowed = new double[Samples];
    readonly double[] magnitudes = new double[Bins];
    readonly Fft fft = new(Samples, 2 * Bins - Samples);

    /// <summary>Fills <paramref name="destination"/> (up to 1,024 values) with the spectrum of <paramref name="source"/>.</summary>
    public void Fill(IAudioSource source, Span<float> destination)
    {
        source.CopyPlayedSamples(played);
        Transform(destination);
    }

    /// <summary>The same spectrum of the newest samples in <paramref name="samples"/>, for sound the app did not play itself.</summary>
    internal void Fill(Mixing.PlayedSamples samples, Span<float> destination)
    {
        samples.CopyNewest(played);
        Transform(destination);
    }

    void Transform(Span<float> destination)
    {
        for (var i = 0; i < Samples; i++) windowed[i] = played[i] * window[i];
        fft.Magnitudes(windowed, magnitudes);
        var count = Math.Min(destination.Length, Bins);
        for (var i = 0; i < count; i++) destination[i] = (float)(magnitudes[i] * Gain);
    }
}
