namespace Veloria.Audio.Synth;

/// <summary>Oscillator shapes with the step of saw and square smoothed (PolyBLEP), so high notes do not alias harshly.</summary>
static class Oscillator
{
    public static float Sample(Waveform wave, double phase, double increment, ref uint noise)
    {
        var t = (float)phase;
        var dt = (float)increment;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(t * 2 * MathF.PI);
            case Waveform.Triangle:
                return t < 0.5f ? 4 * t - 1 : 3 - 4 * t;
            case Waveform.Saw:
                return 2 * t - 1 - Blep(t, dt);
            case Waveform.Square:
                var half = t + 0.5f;
                if (half >= 1) half -= 1;
                return (t < 0.5f ? 1 : -1) + Blep(t, dt) - Blep(half, dt);
            default:
                noise = noise * 1664525u + 1013904223u;
                return (int)noise * (1f / int.MaxValue);
        }
    }

    static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>
/// A state-variable filter in the trapezoidal form: stable under fast cutoff changes and free of the
/// frequency warping of the older digital forms.
/// </summary>
struct StateVariableFilter
{
    float ic1, ic2, a1, a2, a3, k;

    public void Tune(float cutoffHz, float resonance, int sampleRate)
    {
        var fc = Math.Clamp(cutoffHz, 20, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 2 - 1.9f * Math.Clamp(resonance, 0, 1);
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float input, FilterMode mode)
    {
        var v3 = input - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        return mode == FilterMode.LowPass ? v2 : v1 * k;
    }

    public void Reset() => ic1 = ic2 = 0;
}

/// <summary>
/// Attack in a straight line (no step at the start, whatever level it starts from), decay and release as
/// exponential falls that reach a thousandth of the way in the given time.
/// </summary>
struct Envelope
{
    enum Stage : byte { Idle, Attack, Decay, Release }

    Stage stage;
    float attackStep, decayFactor, releaseFactor, sustain;

    public float Level;

    public readonly bool Active => stage != Stage.Idle;
    public readonly bool Releasing => stage == Stage.Release;

    public void Start(in Adsr adsr, int sampleRate)
    {
        attackStep = 1 / (Math.Max(adsr.Attack, 0.002f) * sampleRate);
        decayFactor = Fall(adsr.Decay, sampleRate);
        releaseFactor = Fall(adsr.Release, sampleRate);
        sustain = Math.Clamp(adsr.Sustain, 0, 1);
        stage = Stage.Attack;
    }

    public void Release()
    {
        if (stage != Stage.Idle) stage = Stage.Release;
    }

    public void Stop()
    {
        stage = Stage.Idle;
        Level = 0;
    }

    public float Next()
    {
        switch (stage)
        {
            case Stage.Attack:
                Level += attackStep;
                if (Level >= 1)
                {
                    Level = 1;
                    stage = Stage.Decay;
                }
                break;
            case Stage.Decay:
                Level = sustain + (Level - sustain) * decayFactor;
                // A note without sustain ends by itself once it has died away.
                if (sustain == 0 && Level < 1e-4f) Stop();
                break;
            case Stage.Release:
                Level *= releaseFactor;
                if (Level < 1e-4f) Stop();
                break;
        }
        return Level;
    }

    static float Fall(float seconds, int sampleRate) => MathF.Exp(MathF.Log(0.001f) / (Math.Max(seconds, 0.002f) * sampleRate));
}
