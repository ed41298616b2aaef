namespace Veloria.Audio.Synth;

/// <summary>One sounding note of a synthesizer: its oscillators, filter and envelopes. Audio thread only.</summary>
sealed class SynthVoice
{
    // Pitch, cutoff and vibrato move at this many samples per step: fine enough to be smooth, cheap enough for many voices.
    const int ControlFrames = 16;

    SynthPatch patch = new();
    Envelope amp, mod;
    StateVariableFilter filter;
    double phase1, phase2, phaseSub, increment1, increment2, incrementSub;
    float sweep, sweepFactor, vibratoPhase, left, right, velocity, fm;
    int controlCountdown, framesLeft;
    uint noise = 22222;

    public int Note { get; private set; } = -1;
    public long StartedAt { get; private set; }
    public bool Active => amp.Active;
    public bool Releasing => amp.Releasing;
    public float Level => amp.Level;

    public void Start(SynthPatch sound, int note, float noteVelocity, int lengthFrames, long now, int sampleRate)
    {
        if (!amp.Active)
        {
            // A fresh voice starts from rest; a voice taken over keeps its phases and level, so it does not click.
            phase1 = phase2 = phaseSub = 0;
            filter.Reset();
            mod.Level = 0;
        }
        patch = sound;
        Note = note;
        velocity = Math.Clamp(noteVelocity, 0, 1);
        framesLeft = lengthFrames;
        StartedAt = now;
        sweep = 1;
        sweepFactor = MathF.Exp(-ControlFrames / (Math.Max(sound.PitchSweepSeconds, 0.001f) * sampleRate));
        var pan = sound.StereoSpread * ((note % 7) - 3) / 3f;
        left = pan > 0 ? 1 - pan : 1;
        right = pan < 0 ? 1 + pan : 1;
        amp.Start(sound.AmpEnvelope, sampleRate);
        mod.Start(sound.ModEnvelope, sampleRate);
        controlCountdown = 0;
    }

    public void Release()
    {
        amp.Release();
        mod.Release();
    }

    public void Stop()
    {
        amp.Stop();
        mod.Stop();
        Note = -1;
    }

    /// <summary>Adds the voice's sound for <paramref name="frames"/> frames from <paramref name="from"/> into interleaved stereo.</summary>
    public void Render(Span<float> stereo, int from, int frames, float param0, float param1, int sampleRate)
    {
        var p = patch;
        var gain = velocity * p.Gain;
        // The patch's values in locals: the loop below writes to the output, which the compiler cannot tell
        // apart from the patch, so fields would be read again on every sample.
        var osc1 = p.Osc1;
        var osc2 = p.Osc2;
        var osc2Level = p.Osc2Level;
        var subLevel = p.SubLevel;
        var noiseLevel = p.NoiseLevel;
        var mode = p.Filter;
        for (var i = from; i < from + frames; i++)
        {
            if (controlCountdown-- <= 0)
            {
                Control(p, param0, param1, sampleRate);
                controlCountdown = ControlFrames - 1;
            }
            if (framesLeft > 0 && --framesLeft == 0) Release();
            var a = amp.Next();
            var m = mod.Next();
            if (!amp.Active)
            {
                Note = -1;
                return;
            }
            var o2 = Oscillator.Sample(osc2, phase2, increment2, ref noise);
            var phase = phase1;
            if (fm != 0)
            {
                phase += fm * m * o2;
                phase -= Math.Floor(phase);
            }
            var x = Oscillator.Sample(osc1, phase, increment1, ref noise) + osc2Level * o2;
            if (subLevel != 0) x += subLevel * MathF.Sin((float)phaseSub * 2 * MathF.PI);
            if (noiseLevel != 0) x += noiseLevel * Oscillator.Sample(Waveform.Noise, 0, 0, ref noise);
            var y = filter.Process(x, mode) * a * gain;
            stereo[i * 2] += y * left;
            stereo[i * 2 + 1] += y * right;
            phase1 += increment1;
            if (phase1 >= 1) phase1 -= 1;
            phase2 += increment2;
            if (phase2 >= 1) phase2 -= 1;
            phaseSub += incrementSub;
            if (phaseSub >= 1) phaseSub -= 1;
        }
    }

    void Control(SynthPatch p, float param0, float param1, int sampleRate)
    {
        sweep *= sweepFactor;
        vibratoPhase += ControlFrames * p.VibratoHz / sampleRate;
        if (vibratoPhase >= 1) vibratoPhase -= 1;
        var vibrato = (p.VibratoCents + param1 * p.Param1VibratoCents) / 100 * MathF.Sin(vibratoPhase * 2 * MathF.PI);
        var semitones = Note + p.Transpose + (p.PitchSweepSemitones + param1 * p.Param1PitchSweep) * sweep + vibrato;
        var frequency = 440 * MathF.Pow(2, (semitones - 69) / 12);
        var detune = (p.DetuneCents + param1 * p.Param1DetuneCents) / 2400;
        increment1 = Math.Min(frequency * MathF.Pow(2, -detune) / sampleRate, 0.49);
        increment2 = Math.Min(frequency * MathF.Pow(2, p.Osc2Semitones / 12 + detune) / sampleRate, 0.49);
        incrementSub = frequency / 2 / sampleRate;
        // Modulation thins out above 1 kHz, as on an electric piano, so its sidebands stay below the mixer's limit.
        fm = (p.FmAmount + param1 * p.Param1Fm) * Math.Min(1, 1000 / frequency);
        var octaves = p.KeyTrack * (semitones - 60) / 12 + p.EnvelopeToCutoff * mod.Level + (param0 - 0.5f) * p.Param0CutoffOctaves;
        filter.Tune(p.CutoffHz * MathF.Pow(2, octaves), p.Resonance, sampleRate);
    }
}
