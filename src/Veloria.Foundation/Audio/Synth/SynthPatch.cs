namespace Veloria.Audio.Synth;

public enum Waveform { Sine, Triangle, Saw, Square, Noise }

public enum FilterMode { LowPass, BandPass }

/// <summary>Attack, decay and release in seconds; sustain as a level from 0 to 1.</summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release);

/// <summary>
/// The sound of a synthesizer: two oscillators (the second can also phase-modulate the first), a sub oscillator
/// and noise, one filter, an amplitude and a modulation envelope, a pitch sweep and vibrato. Parameter 0 (0–1)
/// opens the filter around its cutoff; parameter 1 (0–1) is the timbre: it adds frequency modulation, detune,
/// vibrato or pitch sweep as far as the patch asks. Immutable: a new sound is a new patch.
/// </summary>
public sealed record SynthPatch
{
    public string Name { get; init; } = "";
    public int Voices { get; init; } = 8;

    /// <summary>Semitones added to every note played.</summary>
    public float Transpose { get; init; }

    public Waveform Osc1 { get; init; } = Waveform.Saw;
    public Waveform Osc2 { get; init; } = Waveform.Saw;
    public float Osc2Level { get; init; }
    public float Osc2Semitones { get; init; }

    /// <summary>Cents the two oscillators are pulled apart (half each way).</summary>
    public float DetuneCents { get; init; }

    public float SubLevel { get; init; }
    public float NoiseLevel { get; init; }

    /// <summary>Phase modulation of oscillator 1 by oscillator 2, in cycles at full modulation envelope.</summary>
    public float FmAmount { get; init; }

    public FilterMode Filter { get; init; } = FilterMode.LowPass;
    public float CutoffHz { get; init; } = 2000;

    /// <summary>0: the cutoff is the same for every note; 1: it follows the note's frequency (from middle C).</summary>
    public float KeyTrack { get; init; }

    public float Resonance { get; init; }

    /// <summary>Octaves the modulation envelope opens the filter by.</summary>
    public float EnvelopeToCutoff { get; init; }

    public Adsr AmpEnvelope { get; init; } = new(0.01f, 0.3f, 0.7f, 0.4f);
    public Adsr ModEnvelope { get; init; } = new(0.01f, 0.5f, 0, 0.5f);

    /// <summary>Semitones the pitch starts away from the note, falling back with <see cref="PitchSweepSeconds"/>.</summary>
    public float PitchSweepSemitones { get; init; }
    public float PitchSweepSeconds { get; init; } = 0.05f;

    public float VibratoHz { get; init; } = 5;
    public float VibratoCents { get; init; }

    /// <summary>Octaves parameter 0 moves the cutoff by, from half below to half above.</summary>
    public float Param0CutoffOctaves { get; init; } = 3;

    // What parameter 1 adds at its top.
    public float Param1Fm { get; init; }
    public float Param1DetuneCents { get; init; }
    public float Param1VibratoCents { get; init; }
    public float Param1PitchSweep { get; init; }

    /// <summary>Each note sits a little left or right by its pitch, up to this pan.</summary>
    public float StereoSpread { get; init; } = 0.3f;

    public float Gain { get; init; } = 0.2f;
}
