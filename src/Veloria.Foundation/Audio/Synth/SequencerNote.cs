namespace Veloria.Audio.Synth;

/// <summary>A note of a step pattern as the main thread added it: from its start step up to (not including) its end step.</summary>
public sealed class SequencerNote
{
    internal SequencerNote(int note, int start, int end, float velocity)
    {
        Note = note;
        Start = start;
        End = end;
        Velocity = velocity;
    }

    public int Note { get; }
    public int Start { get; }

    /// <summary>Moved with <see cref="StepSequencer.ChangeNoteEnd"/>.</summary>
    public int End { get; internal set; }

    public float Velocity { get; }
}

/// <summary>What the audio thread plays of one pattern note.</summary>
readonly record struct PatternNote(int Note, int Start, int Steps, float Velocity);

/// <summary>A whole pattern, replaced on every change and never modified, so a block always reads one consistent pattern.</summary>
sealed class PatternSnapshot(PatternNote[] notes, int length, double stepBeats)
{
    public PatternNote[] Notes { get; } = notes;
    public int Length { get; } = length;
    public double StepBeats { get; } = stepBeats;
}
