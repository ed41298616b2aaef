namespace Veloria.Audio.Loudness;

/// <summary>
/// Integrated loudness of stereo sound as ITU-R BS.1770 (EBU R 128) defines it: K-weighted mean square in blocks
/// of 400 ms every 100 ms, an absolute gate at −70 LUFS and a gate 10 LU below the mean of what passed it. The
/// same measure ffmpeg's ebur128 filter gives, so levels set with it hold when measured there. Not for the audio
/// thread: it keeps one number per block.
/// </summary>
public sealed class LoudnessMeter
{
    const double AbsoluteGate = -70, RelativeGate = -10;

    readonly KWeighting left, right;
    readonly int stepFrames;
    readonly List<double> blockPowers = [];
    // Mean squares of the last four 100 ms steps, left plus right.
    readonly double[] steps = new double[4];
    int stepsFilled, stepIndex, framesInStep;
    double stepSum;

    public LoudnessMeter(int sampleRate)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Not a sound rate");
        SampleRate = sampleRate;
        left = new KWeighting(sampleRate);
        right = new KWeighting(sampleRate);
        stepFrames = sampleRate / 10;
    }

    public int SampleRate { get; }

    /// <summary>The highest sample seen, as a linear value (1 is full scale).</summary>
    public float SamplePeak { get; private set; }

    /// <summary>Gated blocks measured so far.</summary>
    public int Blocks => blockPowers.Count;

    /// <summary>
    /// Adds frames of <paramref name="channels"/> interleaved channels as the mixer plays them: the first two
    /// channels as left and right, a mono sound on both sides.
    /// </summary>
    public void Add(ReadOnlySpan<float> interleaved, int channels)
    {
        for (var i = 0; i + channels <= interleaved.Length; i += channels)
        {
            var l = interleaved[i];
            var r = channels > 1 ? interleaved[i + 1] : l;
            SamplePeak = Math.Max(SamplePeak, Math.Max(Math.Abs(l), Math.Abs(r)));
            var kl = left.Next(l);
            var kr = right.Next(r);
            stepSum += kl * kl + kr * kr;
            if (++framesInStep < stepFrames) continue;
            steps[stepIndex] = stepSum / stepFrames;
            stepIndex = (stepIndex + 1) % steps.Length;
            stepSum = 0;
            framesInStep = 0;
            if (++stepsFilled >= steps.Length) blockPowers.Add((steps[0] + steps[1] + steps[2] + steps[3]) / 4);
        }
    }

    /// <summary>
    /// A new stretch of sound that does not follow the last one (another part of a file): the filters and the
    /// partial block start afresh, the blocks measured so far stay.
    /// </summary>
    public void Break()
    {
        left.Reset();
        right.Reset();
        stepsFilled = stepIndex = framesInStep = 0;
        stepSum = 0;
    }

    /// <summary>The integrated loudness in LUFS; negative infinity when nothing passed the absolute gate.</summary>
    public double IntegratedLufs
    {
        get
        {
            var absolute = Power(AbsoluteGate);
            var (sum, count) = (0.0, 0);
            foreach (var p in blockPowers)
                if (p > absolute) (sum, count) = (sum + p, count + 1);
            if (count == 0) return double.NegativeInfinity;
            var relative = Math.Max(absolute, Power(Lufs(sum / count) + RelativeGate));
            (sum, count) = (0.0, 0);
            foreach (var p in blockPowers)
                if (p > relative) (sum, count) = (sum + p, count + 1);
            return count == 0 ? double.NegativeInfinity : Lufs(sum / count);
        }
    }

    static double Lufs(double power) => -0.691 + 10 * Math.Log10(power);

    static double Power(double lufs) => Math.Pow(10, (lufs + 0.691) / 10);

    /// <summary>The two filters of the K weighting (a high shelf for the head, a high pass), designed for any rate.</summary>
    sealed class KWeighting
    {
        readonly double b0, b1, b2, a1, a2, c0, c1, c2, d1, d2;
        double x1, x2, y1, y2, z1, z2;

        public KWeighting(int rate)
        {
            // The shelf: +4 dB above about 1.7 kHz.
            var k = Math.Tan(Math.PI * 1681.974450955533 / rate);
            const double q = 0.7071752369554196;
            var vh = Math.Pow(10, 3.999843853973347 / 20);
            var vb = Math.Pow(vh, 0.4996667741545416);
            var a0 = 1 + k / q + k * k;
            b0 = (vh + vb * k / q + k * k) / a0;
            b1 = 2 * (k * k - vh) / a0;
            b2 = (vh - vb * k / q + k * k) / a0;
            a1 = 2 * (k * k - 1) / a0;
            a2 = (1 - k / q + k * k) / a0;
            // The high pass near 38 Hz.
            k = Math.Tan(Math.PI * 38.13547087602444 / rate);
            const double q2 = 0.5003270373238773;
            var e0 = 1 + k / q2 + k * k;
            (c0, c1, c2) = (1, -2, 1);
            d1 = 2 * (k * k - 1) / e0;
            d2 = (1 - k / q2 + k * k) / e0;
        }

        public double Next(double x)
        {
            var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            (x2, x1) = (x1, x);
            var z = c0 * y + c1 * y1 + c2 * y2 - d1 * z1 - d2 * z2;
            (y2, y1) = (y1, y);
            (z2, z1) = (z1, z);
            return z;
        }

        public void Reset() => x1 = x2 = y1 = y2 = z1 = z2 = 0;
    }
}
