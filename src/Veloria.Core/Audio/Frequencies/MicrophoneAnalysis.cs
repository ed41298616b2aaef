namespace Veloria.Audio.Frequencies;

/// <summary>
/// Turns microphone blocks into spectra on the device's thread: the samples are collected, and whenever 1,024
/// have come together the newest 1,024 are windowed (Blackman–Harris), transformed and published. Everything is
/// made at construction, so a block costs no allocation and no lock: the samples go to a fixed ring that keeps
/// the newest 2,048 (all a transform and the samples kept after it can need), the spectra to a three-array hand-off.
/// </summary>
public sealed class MicrophoneAnalysis
{
    /// <summary>Samples per transform.</summary>
    public const int fftSize = 1024;

    const int RingLength = 2 * fftSize;

    readonly float[] ring = new float[RingLength];
    readonly double[] window = Window.Coefficients(WindowKind.BlackmanHarris, fftSize);
    readonly double[] windowed = new double[fftSize];
    readonly Fft fft = new(fftSize, 0);
    readonly FrequencyHandOff spectra = new(fftSize);

    /// <summary>Where the next sample goes in the ring.</summary>
    int end;

    /// <summary>Samples collected and not yet consumed (the list of the samples received); at most the ring's length.</summary>
    int collected;

    int failed;

    /// <summary>Samples received and not yet consumed by a transform.</summary>
    public int Collected => collected;

    /// <summary>Transforms run so far.</summary>
    public int Transforms { get; private set; }

    /// <summary>Device thread: one block, interleaved as the device delivered it.</summary>
    public void CommitSamples(ReadOnlySpan<float> samples)
    {
        try
        {
            // Only the newest samples can ever be transformed or kept; older ones would be overwritten anyway.
            var skip = Math.Max(0, samples.Length - RingLength);
            for (var i = skip; i < samples.Length; i++)
            {
                ring[end] = samples[i];
                end = (end + 1) % RingLength;
            }
            collected = Math.Min(RingLength, collected + samples.Length);
            if (collected < fftSize) return;

            // The newest 1,024 leave the list and are transformed; at most 1,024 older ones stay for the next.
            end = (end - fftSize + RingLength) % RingLength;
            for (var i = 0; i < fftSize; i++) windowed[i] = ring[(end + i) % RingLength] * window[i];
            collected = Math.Min(collected - fftSize, fftSize);
            fft.Magnitudes(windowed, spectra.WriteBuffer);
            spectra.Publish();
            Transforms++;
        }
        catch (Exception)
        {
            // The device thread must not log (the log is the main thread's); the main thread reports it.
            Interlocked.Exchange(ref failed, 1);
        }
    }

    /// <summary>Main thread: the newest microphone spectrum (1,024 magnitudes), or null before the first transform.</summary>
    public double[]? Latest() => spectra.Latest();

    /// <summary>Main thread: whether a block failed since the last ask.</summary>
    public bool TakeFailure() => Interlocked.Exchange(ref failed, 0) == 1;

    /// <summary>The samples collected and not yet consumed, oldest first (for checks; main thread while no device runs).</summary>
    public float[] CollectedSamples()
    {
        var result = new float[collected];
        for (var i = 0; i < collected; i++) result[i] = ring[(end - collected + i + RingLength) % RingLength];
        return result;
    }
}
