using Veloria.Audio.Mixing;
using Veloria.Audio.Synth;

namespace Veloria.TouchSounds;

/// <summary>
/// The scene's sounds. The generator's keys lie from note 24 to 46 (two octaves of C D F G B♭ from C1), so each
/// instrument moves them into its own register: the pads and the piano two to three octaves up, the water drops
/// four, the waves two; the splash note 28 becomes a low C. Levels are set so that all of them together, at full
/// volume, stay well inside full scale.
/// </summary>
public static class Instruments
{
    /// <summary>
    /// The touch music's level on top of the patches' own balance: +1.2 dB, measured so that two fingers playing
    /// sit at the music's −18 LUFS (scripts/measure-loudness.sh, docs/sound/loudness.md).
    /// </summary>
    public const float TouchMusicLevel = 1.148f;

    /// <summary>The lead finger's first choice: warm detuned saws behind a filter that the finger's x opens.</summary>
    public static readonly SynthPatch Pad = new()
    {
        Name = "Pad",
        Voices = 8,
        Transpose = 36,
        Osc1 = Waveform.Saw,
        Osc2 = Waveform.Saw,
        Osc2Level = 0.8f,
        DetuneCents = 14,
        SubLevel = 0.35f,
        CutoffHz = 900,
        KeyTrack = 0.4f,
        Resonance = 0.15f,
        EnvelopeToCutoff = 1.2f,
        AmpEnvelope = new(0.12f, 0.6f, 0.75f, 1.4f),
        ModEnvelope = new(0.25f, 1.2f, 0.3f, 1.2f),
        Param0CutoffOctaves = 3,
        Param1DetuneCents = 20,
        StereoSpread = 0.5f,
        Gain = 0.09f * TouchMusicLevel,
    };

    /// <summary>The lead finger's second choice: brighter bowed strings with a slow vibrato that the finger's y deepens.</summary>
    public static readonly SynthPatch Strings = new()
    {
        Name = "Strings",
        Voices = 8,
        Transpose = 36,
        Osc1 = Waveform.Saw,
        Osc2 = Waveform.Square,
        Osc2Level = 0.35f,
        Osc2Semitones = 12,
        DetuneCents = 8,
        CutoffHz = 2200,
        KeyTrack = 0.6f,
        Resonance = 0.05f,
        EnvelopeToCutoff = 0.6f,
        AmpEnvelope = new(0.28f, 0.4f, 0.9f, 0.9f),
        ModEnvelope = new(0.4f, 0.8f, 0.6f, 0.8f),
        VibratoHz = 5.2f,
        VibratoCents = 8,
        Param0CutoffOctaves = 2.5f,
        Param1VibratoCents = 18,
        StereoSpread = 0.6f,
        Gain = 0.11f * TouchMusicLevel,
    };

    /// <summary>The second finger's first choice: an electric piano from a sine that a decaying sine modulates.</summary>
    public static readonly SynthPatch Piano = new()
    {
        Name = "Piano",
        Voices = 8,
        Transpose = 36,
        Osc1 = Waveform.Sine,
        Osc2 = Waveform.Sine,
        FmAmount = 0.35f,
        Param1Fm = 0.5f,
        Filter = FilterMode.LowPass,
        CutoffHz = 5000,
        KeyTrack = 0.5f,
        AmpEnvelope = new(0.003f, 2.2f, 0, 0.5f),
        ModEnvelope = new(0.001f, 0.7f, 0.05f, 0.4f),
        Param0CutoffOctaves = 2,
        StereoSpread = 0.4f,
        Gain = 0.2f * TouchMusicLevel,
    };

    /// <summary>The second finger's second choice: drops, a sine whose pitch jumps up as it starts and dies at once.</summary>
    public static readonly SynthPatch WaterDrops = new()
    {
        Name = "Water drops",
        Voices = 8,
        Transpose = 48,
        Osc1 = Waveform.Sine,
        Osc2 = Waveform.Sine,
        Osc2Level = 0.12f,
        Osc2Semitones = 19,
        CutoffHz = 8000,
        AmpEnvelope = new(0.002f, 0.22f, 0, 0.15f),
        ModEnvelope = new(0.001f, 0.1f, 0, 0.1f),
        PitchSweepSemitones = -9,
        PitchSweepSeconds = 0.018f,
        Param1PitchSweep = -6,
        Param0CutoffOctaves = 2,
        StereoSpread = 0.7f,
        Gain = 0.3f * TouchMusicLevel,
    };

    /// <summary>The accompaniment: noise through a resonant band around each note, a breath of sea that the speed of the fingers swells.</summary>
    public static readonly SynthPatch Waves = new()
    {
        Name = "Waves",
        Voices = 8,
        Transpose = 24,
        Osc1 = Waveform.Triangle,
        Osc2 = Waveform.Sine,
        Osc2Level = 0.3f,
        Osc2Semitones = 12,
        NoiseLevel = 2.2f,
        Filter = FilterMode.BandPass,
        CutoffHz = 262,
        KeyTrack = 1,
        Resonance = 0.9f,
        EnvelopeToCutoff = 0.5f,
        AmpEnvelope = new(0.05f, 0.35f, 0.35f, 0.6f),
        ModEnvelope = new(0.02f, 0.3f, 0, 0.3f),
        Param0CutoffOctaves = 0,
        StereoSpread = 0.8f,
        Gain = 0.12f * TouchMusicLevel,
    };

    /// <summary>The splash: a low boom that falls an octave into its note.</summary>
    public static readonly SynthPatch Base = new()
    {
        Name = "Base",
        Voices = 3,
        Transpose = 8,
        Osc1 = Waveform.Sine,
        Osc2 = Waveform.Triangle,
        Osc2Level = 0.25f,
        SubLevel = 0.3f,
        CutoffHz = 380,
        // Five milliseconds of attack: a thump, not a click.
        AmpEnvelope = new(0.005f, 1.3f, 0, 0.4f),
        ModEnvelope = new(0.001f, 0.2f, 0, 0.2f),
        EnvelopeToCutoff = 1.5f,
        PitchSweepSemitones = 12,
        PitchSweepSeconds = 0.045f,
        Param0CutoffOctaves = 0,
        StereoSpread = 0,
        Gain = 0.28f * TouchMusicLevel,
    };

    /// <summary>The ambient music while nobody plays: slow soft chords far in the background.</summary>
    public static readonly SynthPatch Ambient = new()
    {
        Name = "Ambient",
        Voices = 8,
        Osc1 = Waveform.Triangle,
        Osc2 = Waveform.Saw,
        Osc2Level = 0.3f,
        DetuneCents = 10,
        CutoffHz = 700,
        KeyTrack = 0.3f,
        EnvelopeToCutoff = 0.8f,
        AmpEnvelope = new(2.5f, 2f, 0.8f, 3f),
        ModEnvelope = new(3f, 3f, 0.4f, 3f),
        Param0CutoffOctaves = 0,
        StereoSpread = 0.6f,
        // 10 LU under the music (−28 LUFS alone), a bed under the touches.
        Gain = 0.053f,
    };

    /// <summary>The ambient pattern: two suspended chords, C and B♭, of four bars each, on a grid of quarter notes.</summary>
    public static void AmbientPattern(StepSequencer sequencer)
    {
        foreach (var note in (int[])[48, 55, 62]) sequencer.AddNote(note, 0, 16, 0.8f);
        foreach (var note in (int[])[46, 53, 60]) sequencer.AddNote(note, 16, 32, 0.8f);
    }

    /// <summary>The voice an instrument takes when it plays into this mixer group; null for the groups without a choice.</summary>
    public static SynthPatch? VoiceOf(string group) => group switch
    {
        TouchSoundScene.Pad1 => Pad,
        TouchSoundScene.Pad2 => Strings,
        TouchSoundScene.PianoGroup => Piano,
        TouchSoundScene.WaterdropsGroup => WaterDrops,
        _ => null,
    };

    /// <summary>Each mixer group's own room: the pad wide and long, the strings with an echo, the piano in a small room, the drops in a cave.</summary>
    public static void AddCharacter(MixerGroup group, int sampleRate)
    {
        switch (group.Name)
        {
            case TouchSoundScene.Pad1:
                group.AddEffect(new Reverb(sampleRate, room: 0.85f, damping: 0.5f, wet: 0.45f));
                break;
            case TouchSoundScene.Pad2:
                group.AddEffect(new EchoDelay(sampleRate, 0.45f, feedback: 0.3f, wet: 0.25f, tone: 0.35f));
                group.AddEffect(new Reverb(sampleRate, room: 0.7f, damping: 0.25f, wet: 0.3f));
                break;
            case TouchSoundScene.PianoGroup:
                group.AddEffect(new Reverb(sampleRate, room: 0.45f, damping: 0.6f, wet: 0.22f));
                break;
            case TouchSoundScene.WaterdropsGroup:
                group.AddEffect(new EchoDelay(sampleRate, 0.33f, feedback: 0.45f, wet: 0.35f, tone: 0.3f));
                group.AddEffect(new Reverb(sampleRate, room: 0.9f, damping: 0.35f, wet: 0.25f));
                break;
            case TouchSoundScene.WavesGroup:
                group.AddEffect(new Reverb(sampleRate, room: 0.8f, damping: 0.45f, wet: 0.5f));
                break;
            case TouchSoundScene.AmbientGroup:
                group.AddEffect(new Reverb(sampleRate, room: 0.92f, damping: 0.5f, wet: 0.6f));
                break;
        }
    }
}
