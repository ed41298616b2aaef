/*
 * Checks the note patterns that SequenceGenerator writes into its three step sequencers: the
 * accompaniment, the melody and the second voice. Generator builds one with a fixed seed, so each
 * run draws the same numbers, and the tests examine the Notes after Generate. Rules that hold for
 * every pattern are checked note by note, the chance of a hold by counting over many patterns.
 */
using Veloria.Audio.Synth;
using Veloria.TouchSounds;

namespace Veloria.Tests.TouchSounds;

public class SequenceGeneratorTests
{
    static SequenceGenerator Generator(int seed, int shift = 0) => new()
    {
        sequencer = new StepSequencer("sequencer"),
        melody = new StepSequencer("melody"),
        second = new StepSequencer("second"),
        octaveShift = shift,
        random = new Random(seed),
    };

    /// <summary>
    /// Collects every key allowed: each scale step in each octave of the span, moved by the shift.
    /// With minNote 48, scale step 0, a span of 2 and a shift of -2, that gives 24 and 36. The
    /// scale must be set, so the caller runs Generate first.
    /// </summary>
    static HashSet<int> Keys(SequenceGenerator g)
    {
        var keys = new HashSet<int>();
        foreach (var i in g.scale!)
            for (var j = 0; j < g.octaveSpan; j++) keys.Add(g.minNote + i + 12 * j + 12 * g.octaveShift);
        return keys;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, -2)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    public void The_accompaniment_is_sixteen_single_steps_and_every_key_lies_in_the_shifted_scale(int seed, int shift)
    {
        var g = Generator(seed, shift);
        g.Generate();

        var accompaniment = g.sequencer!.Notes;
        Assert.Equal(16, accompaniment.Count);
        for (var k = 0; k < 16; k++)
        {
            Assert.Equal((k, k + 1, 1f), (accompaniment[k].Start, accompaniment[k].End, accompaniment[k].Velocity));
        }
        var keys = Keys(g);
        foreach (var note in g.sequencer.Notes.Concat(g.melody!.Notes).Concat(g.second!.Notes))
            Assert.Contains(note.Note, keys);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Melody_and_second_voice_start_at_step_0_and_run_on_without_gaps_each_hold_two_steps_long(int seed)
    {
        var g = Generator(seed);
        g.Generate();

        foreach (var voice in (StepSequencer[])[g.melody!, g.second!])
        {
            var notes = voice.Notes;
            Assert.Equal(0, notes[0].Start);
            for (var i = 1; i < notes.Count; i++) Assert.Equal(notes[i - 1].End, notes[i].Start);
            // A note is one step, and two more for each hold.
            Assert.All(notes, n => Assert.Equal(1, (n.End - n.Start) % 2));
            // The upper bound leaves room for a hold, two steps long, that begins with one step
            // left.
            Assert.InRange(notes[^1].End, g.melody!.length, g.melody.length + 1);
        }
    }

    [Fact]
    public void About_one_draw_in_thirteen_holds_the_note()
    {
        var g = Generator(11);
        int holds = 0, draws = 0;
        for (var run = 0; run < 400; run++)
        {
            g.Generate();
            foreach (var voice in (StepSequencer[])[g.melody!, g.second!])
                foreach (var n in voice.Notes)
                {
                    // A note from step 3 to 8 is five steps long, so it holds (5 - 1) / 2 = 2
                    // times and counts three draws; a note at step 0 counts only its holds.
                    var held = (n.End - n.Start - 1) / 2;
                    holds += held;
                    draws += held + (n.Start == 0 ? 0 : 1);
                }
        }
        // One in thirteen is about 0.077, and the range leaves room for chance around it.
        Assert.InRange(holds / (double)draws, 0.06, 0.09);
    }

    [Fact]
    public void A_missing_sequencer_clears_the_others_and_adds_nothing()
    {
        var g = Generator(1);
        g.Generate();
        // The first Generate has filled the voices, so finding them empty later proves that they
        // were cleared.
        g.second = null;

        g.Generate();

        Assert.False(g.sequencer!.HoldsAnyNotes);
        Assert.False(g.melody!.HoldsAnyNotes);
    }
}
