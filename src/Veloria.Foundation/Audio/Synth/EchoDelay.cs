using Veloria.Audio.Mixing;

namespace Veloria.Audio.Synth;

/// <summary>
/// A ping-pong echo for a mixer group: each repeat crosses to the other side and loses some of its highs, as an
/// echo from a wall does. The delay line is made for the mixer's rate on the main thread.
/// </summary>
public sealed class EchoDelay : IAudioEffect
{
    readonly float[] left, right;
    readonly float feedback, wet, tone;
    float lowLeft, lowRight;
    int at;

    /// <param name="seconds">Time between the sound and its first echo.</param>
    /// <param name="feedback">0–0.9: how much of each echo comes back again.</param>
    /// <param name="tone">0–1: how much high end the echoes keep.</param>
    public EchoDelay(int sampleRate, float seconds, float feedback, float wet, float tone = 0.5f)
    {
        var length = Math.Max(1, (int)(seconds * sampleRate));
        left = new float[length];
        right = new float[length];
        this.feedback = Math.Clamp(feedback, 0, 0.9f);
        this.wet = wet;
        this.tone = Math.Clamp(tone, 0.05f, 1);
    }

    public void Process(Span<float> interleavedStereo, int sampleRate)
    {
        for (var i = 0; i < interleavedStereo.Length; i += 2)
        {
            var inL = interleavedStereo[i];
            var inR = interleavedStereo[i + 1];
            var echoL = left[at];
            var echoR = right[at];
            lowLeft += (echoL - lowLeft) * tone;
            lowRight += (echoR - lowRight) * tone;
            if (MathF.Abs(lowLeft) < 1e-20f) lowLeft = 0;
            if (MathF.Abs(lowRight) < 1e-20f) lowRight = 0;
            // The input enters on the left, each echo feeds the other side.
            left[at] = (inL + inR) * 0.5f + lowRight * feedback;
            right[at] = lowLeft * feedback;
            if (++at == left.Length) at = 0;
            interleavedStereo[i] = inL + echoL * wet;
            interleavedStereo[i + 1] = inR + echoR * wet;
        }
    }
}
