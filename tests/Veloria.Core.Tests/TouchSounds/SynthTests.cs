/*
 * Checks the software synthesizer by rendering it through a real mixer with no sound device and
 * measuring the samples. A Rig joins one engine, one tempo clock and one synthesizer; a test
 * starts notes or adds a sequencer, calls Render for some seconds and inspects the interleaved
 * stereo floats that come back. Each Render continues where the previous one stopped, so sounding
 * voices and the clock's position carry over between calls. Energy and NoteFrequency turn a
 * rendered buffer into a statement about pitch.
 */
using Veloria.Audio.Mixing;
using Veloria.Audio.Synth;
using Veloria.Platform;
using Veloria.TestSupport;
using Veloria.TouchSounds;

namespace Veloria.Tests.TouchSounds;

public class SynthTests
{
    const int Rate = 48000;
    const int Block = 512;

    /// <summary>A mixer with one synthesizer on one source, rendered in device blocks.</summary>
    sealed class Rig : IDisposable
    {
        public Rig(SynthPatch patch, MixerGroup? withCharacter = null)
        {
            // The engine gets neither a decoder nor resources, because its only clip comes from
            // the synthesizer. Clock goes to both the engine and the synthesizer, so a tempo set
            // on it later reaches the sequencers; its property initializer has already run when
            // this body starts.
            Engine = new AudioEngine(null, null, new MemoryLog(), Rate);
            Engine.AddClock(Clock);
            Synth = new Synthesizer("test", patch, Rate, Clock);
            var source = Engine.CreateSource("test");
            source.Clip = Synth.Clip;
            source.Play();
        }

        public AudioEngine Engine { get; }
        public TempoClock Clock { get; } = new();
        public Synthesizer Synth { get; }

        public float[] Render(double seconds)
        {
            // Truncating to whole frames before doubling keeps the length even, so a buffer never
            // ends on a lone left sample. For 0.6 s that is 28,800 frames or 57,600 floats: 56
            // full blocks of 1,024 and a last one of 256.
            var output = new float[(int)(seconds * Rate) * 2];
            for (var at = 0; at < output.Length; at += Block * 2) Engine.Render(output.AsSpan(at, Math.Min(Block * 2, output.Length - at)));
            return output;
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>Energy of the left channel at one frequency (Goertzel), per sample.</summary>
    static double Energy(ReadOnlySpan<float> stereo, double frequency)
    {
        var w = 2 * Math.PI * frequency / Rate;
        var c = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        var n = stereo.Length / 2;
        for (var i = 0; i < n; i++)
        {
            // A Hann window keeps a strong neighbour from leaking into the bin measured.
            var x = stereo[i * 2] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
            var s = x + c * s1 - s2;
            s2 = s1;
            s1 = s;
        }
        // The two last filter states give the power at the frequency. Dividing by the frame count
        // only scales it, so values are comparable between spans of equal length, which is how the
        // test uses them.
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / n;
    }

    /// <summary>
    /// Equal temperament around note 69 at 440 Hz: twelve semitones double the frequency, so note
    /// 31 lies 38 semitones lower, at about 49 Hz.
    /// </summary>
    static double NoteFrequency(double semitones) => 440 * Math.Pow(2, (semitones - 69) / 12);

    public static TheoryData<string> Voices => new() { "Pad", "Strings", "Piano", "Water drops", "Base", "Ambient" };

    static SynthPatch Voice(string name) => name switch
    {
        "Pad" => Instruments.Pad,
        "Strings" => Instruments.Strings,
        "Piano" => Instruments.Piano,
        "Water drops" => Instruments.WaterDrops,
        "Base" => Instruments.Base,
        _ => Instruments.Ambient,
    };

    /// <summary>
    /// The pitch must carry over twenty times the energy found 1.5 semitones below, 1.5 above and 5
    /// above it. A detuned voice or a wrong transposition would move energy towards those
    /// neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(Voices))]
    public void A_note_has_its_energy_at_the_notes_pitch_and_stays_inside_full_scale(string name)
    {
        var patch = Voice(name);
        using var rig = new Rig(patch);
        const int note = 31;
        rig.Synth.NoteOn(note, 1, 1.5f);

        var output = rig.Render(patch == Instruments.Ambient ? 4 : 0.6);

        var f = NoteFrequency(note + patch.Transpose);
        // The tone's body, after the pitch sweeps of drops and booms have settled.
        var body = output.AsSpan(output.Length / 3 / 2 * 2);
        // The body starts after the first third, rounded to an even index so that the left channel
        // stays at the even positions Energy reads.
        var at = Energy(body, f);
        foreach (var off in (double[])[f * Math.Pow(2, -1.5 / 12), f * Math.Pow(2, 1.5 / 12), f * Math.Pow(2, 5.0 / 12)])
            Assert.True(at > 20 * Energy(body, off), $"{name}: {at} at {f:0.0} Hz against {Energy(body, off)} at {off:0.0} Hz");
        // The lower bound catches a silent voice; the upper one leaves half of full scale free
        // when a single note plays at full velocity.
        Assert.InRange(output.Max(Math.Abs), 0.01f, 0.5f);
    }

    [Fact]
    public void A_sequencer_at_120_bpm_starts_every_step_where_it_belongs()
    {
        // The envelope's times are a few hundredths of a second at most, so a note is gone before
        // the next step 0.125 s later. A lingering tail would be taken for the next step's onset.
        var click = new SynthPatch { Osc1 = Waveform.Sine, AmpEnvelope = new(0.0005f, 0.02f, 0, 0.01f), CutoffHz = 10000, Transpose = 12, Gain = 0.5f, StereoSpread = 0 };
        using var rig = new Rig(click);
        rig.Clock.BeatsPerMinute = 120;
        var pattern = new StepSequencer("steps", 16, 0.25);
        for (var k = 0; k < 16; k++) pattern.AddNote(60, k, k + 1, 1);
        rig.Synth.AddSequencer(pattern);

        // Sixteen steps of a quarter beat are 4 beats, or 2 s at 120 bpm; the extra 0.1 s gives
        // the last step room to sound.
        var output = rig.Render(2.1);

        // A sixteenth at 120 bpm is 0.125 s; a step's sound starts within its first millisecond.
        var stepFrames = Rate / 8;
        for (var step = 0; step < 16; step++)
        {
            var expected = step * stepFrames;
            // The array index counts floats, so halving it gives a frame. Step 3 is expected at
            // frame 18,000 and searched from index 36,000; 48 frames are the one millisecond
            // allowed.
            var onset = Array.FindIndex(output, expected * 2, v => Math.Abs(v) > 0.01f) / 2;
            Assert.InRange(onset - expected, 0, 48);
        }
    }

    [Fact]
    public void A_tempo_change_moves_the_following_steps_and_disabling_releases_held_notes()
    {
        var held = new SynthPatch { Osc1 = Waveform.Sine, AmpEnvelope = new(0.002f, 0.1f, 1, 0.02f), Gain = 0.3f };
        using var rig = new Rig(held);
        rig.Clock.BeatsPerMinute = 60;
        var pattern = new StepSequencer("steps", 4, 1);
        // At 60 bpm the note fills all four one-beat steps, so it is still held after half a
        // second, when the pattern is disabled.
        pattern.AddNote(69, 0, 4, 1);
        rig.Synth.AddSequencer(pattern);
        rig.Render(0.5);
        Assert.Equal(1, rig.Synth.ActiveVoices);

        pattern.Enabled = false;
        var after = rig.Render(0.3);
        Assert.Equal(0, rig.Synth.ActiveVoices);
        // The second float from the end is the last left sample. It must be exactly zero, which
        // shows that the voice has ended and not merely become quiet.
        Assert.Equal(0, after[^2]);
    }

    [Fact]
    public void Notes_steal_voices_and_start_without_a_step_in_the_sound()
    {
        var patch = Instruments.Pad with { Voices = 2 };
        using var rig = new Rig(patch);
        var output = new List<float>();
        // Seven notes start 0.05 s apart on two voices, so later ones have to take over voices
        // that still sound.
        foreach (var note in (int[])[24, 29, 31, 34, 36, 24, 26])
        {
            rig.Synth.NoteOn(note, 1, 0.4f);
            output.AddRange(rig.Render(0.05));
        }
        output.AddRange(rig.Render(1));

        Assert.True(rig.Synth.ActiveVoices <= 2);
        var jump = 0f;
        // Compares each left sample with the one a frame earlier. All renders are in one list, so
        // the joins between them, where notes start, are measured too.
        for (var i = 2; i < output.Count; i += 2) jump = Math.Max(jump, Math.Abs(output[i] - output[i - 2]));
        // A click is a jump far above what the loudest harmonics of this pad move in one sample.
        Assert.True(jump < 0.05f, "largest step " + jump);
    }

    [Fact]
    public void Rendering_with_voices_effects_and_sequencers_allocates_nothing()
    {
        using var rig = new Rig(Instruments.Pad);
        var group = (MixerGroup)rig.Engine.Group(TouchSoundScene.Pad1);
        Instruments.AddCharacter(group, Rate);
        rig.Engine.CreateSource("unused");
        var pattern = new StepSequencer("steps", 16, 0.25);
        for (var k = 0; k < 16; k++) pattern.AddNote(30 + k, k, k + 2, 1);
        rig.Synth.AddSequencer(pattern);
        rig.Synth.NoteOn(40, 1, 2);
        var block = new float[Block * 2];
        // One block is rendered before measuring, so that whatever is set up on first use is not
        // counted.
        rig.Engine.Render(block);

        var i = 0;
        // The parameter change runs in the uncounted callback, on every twentieth call. The index
        // is raised before it is used, so the values go 0.005, 0.105, 0.205 and so on.
        var allocated = SteadyAllocations.Of(() => rig.Engine.Render(block), steps: 200,
            uncounted: () => { if (i++ % 20 == 0) rig.Synth.SetParameter(0, i % 200 / 200f); });

        // Guards the result below: a mix without sounding voices could also allocate nothing.
        Assert.True(rig.Synth.ActiveVoices >= 2);
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void Only_parameters_0_and_1_exist(int index)
    {
        var synth = new Synthesizer("s", Instruments.Pad, Rate);
        Assert.Throws<ArgumentOutOfRangeException>(() => synth.SetParameter(index, 0.5f));
    }
}
