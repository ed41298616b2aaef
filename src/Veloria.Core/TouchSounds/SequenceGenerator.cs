using Veloria.Audio.Synth;
using Veloria.Engine;

namespace Veloria.TouchSounds;

/// <summary>
/// The melody generator: an accompaniment of sixteen single-step notes and a melody and a second voice that
/// mostly move by single steps and now and then hold a note two steps longer, all on random keys of the scale.
/// </summary>
public sealed class SequenceGenerator : Component
{
    public StepSequencer? sequencer;
    public StepSequencer? melody;
    public StepSequencer? second;

    /// <summary>Semitone offsets of the scale within one octave.</summary>
    public int[]? scale = [0, 2, 5, 7, 10];

    public int minNote = 24;
    public int octaveSpan = 2;
    public float minDensity = 0.5f;
    public float maxDensity = 1f;

    /// <summary>Transposition in octaves, set before each <see cref="Generate"/>.</summary>
    public int octaveShift;

    /// <summary>The source of the draws; the platform's (seeded with --seed) when none is given.</summary>
    public Random? random;

    Random Draws => random ??= Platform.Random;

    public void Generate()
    {
        sequencer?.Clear();
        melody?.Clear();
        second?.Clear();
        if (sequencer == null || melody == null || second == null || scale == null || scale.Length == 0) return;
        var shift = 12 * octaveShift;
        for (var k = 0; k < 16; k++) sequencer.AddNote(randomKey() + shift, k, k + 1, 1);
        voice(melody, shift);
        voice(second, shift);
    }

    // The melody's rule, also for the second voice, whose loop runs over the melody's length as well.
    void voice(StepSequencer target, int shift)
    {
        var last = target.AddNote(randomKey() + shift, 0, 1, 1);
        var s = 1;
        while (s < melody!.length)
        {
            var t = 0.85 + Draws.NextDouble() * 0.15;
            var u = Draws.NextDouble();
            if (u >= t)
            {
                s += 2;
                target.ChangeNoteEnd(last, s);
            }
            else
            {
                last = target.AddNote(randomKey() + shift, s, s + 1, 1);
                s += 1;
            }
        }
    }

    int randomKey()
    {
        var i = Draws.Next(scale!.Length);
        var j = Draws.Next(octaveSpan);
        return scale[i] + minNote + 12 * j;
    }
}
