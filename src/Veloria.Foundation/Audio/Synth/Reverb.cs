using Veloria.Audio.Mixing;

namespace Veloria.Audio.Synth;

/// <summary>
/// A room for a mixer group: eight damped feedback combs and four allpasses per side (the classic Schroeder–Moorer
/// layout), the right side's delays a little longer for width. Delay lines are made for the mixer's rate on the
/// main thread; the audio thread only reads and writes them.
/// </summary>
public sealed class Reverb : IAudioEffect
{
    static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllpassTunings = [556, 441, 341, 225];
    const int StereoSpread = 23;
    const float InputGain = 0.015f;

    readonly Line[] combs, allpasses;
    readonly float[] combStore;
    readonly float feedback, damp, wet, dry;

    /// <param name="room">0–1: how long the tail lasts.</param>
    /// <param name="damping">0–1: how fast its highs die.</param>
    /// <param name="wet">Level of the room added to the dry sound.</param>
    public Reverb(int sampleRate, float room, float damping, float wet, float dry = 1)
    {
        var scale = sampleRate / 44100.0;
        combs = new Line[CombTunings.Length * 2];
        allpasses = new Line[AllpassTunings.Length * 2];
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < CombTunings.Length; i++) combs[side * CombTunings.Length + i] = new Line((int)((CombTunings[i] + side * StereoSpread) * scale));
            for (var i = 0; i < AllpassTunings.Length; i++) allpasses[side * AllpassTunings.Length + i] = new Line((int)((AllpassTunings[i] + side * StereoSpread) * scale));
        }
        combStore = new float[combs.Length];
        feedback = 0.7f + Math.Clamp(room, 0, 1) * 0.28f;
        damp = Math.Clamp(damping, 0, 1) * 0.4f;
        this.wet = wet;
        this.dry = dry;
    }

    public void Process(Span<float> interleavedStereo, int sampleRate)
    {
        var n = CombTunings.Length;
        var m = AllpassTunings.Length;
        for (var i = 0; i < interleavedStereo.Length; i += 2)
        {
            var inL = interleavedStereo[i];
            var inR = interleavedStereo[i + 1];
            var input = (inL + inR) * InputGain;
            var outL = 0f;
            var outR = 0f;
            for (var c = 0; c < n; c++)
            {
                outL += Comb(c, input);
                outR += Comb(n + c, input);
            }
            for (var a = 0; a < m; a++)
            {
                outL = allpasses[a].Allpass(outL);
                outR = allpasses[m + a].Allpass(outR);
            }
            interleavedStereo[i] = inL * dry + outL * wet;
            interleavedStereo[i + 1] = inR * dry + outR * wet;
        }
    }

    float Comb(int index, float input)
    {
        var line = combs[index];
        var output = line.Read();
        var store = output * (1 - damp) + combStore[index] * damp;
        // A tail fading into the smallest floats would make every sample after it many times slower.
        if (MathF.Abs(store) < 1e-20f) store = 0;
        combStore[index] = store;
        line.Write(input + store * feedback);
        return output;
    }

    sealed class Line(int length)
    {
        readonly float[] buffer = new float[Math.Max(1, length)];
        int at;

        public float Read() => buffer[at];

        public void Write(float value)
        {
            buffer[at] = value;
            if (++at == buffer.Length) at = 0;
        }

        public float Allpass(float input)
        {
            var delayed = buffer[at];
            var output = delayed - input;
            var stored = input + delayed * 0.5f;
            Write(MathF.Abs(stored) < 1e-20f ? 0 : stored);
            return output;
        }
    }
}
