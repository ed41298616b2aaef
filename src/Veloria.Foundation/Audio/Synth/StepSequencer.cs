namespace Veloria.Audio.Synth;

/// <summary>
/// A looping pattern of notes on a grid of <see cref="length"/> steps that plays one synthesizer in time with the
/// tempo clock. The main thread edits the pattern; each edit publishes a new immutable snapshot, which the audio
/// thread picks up at its next step. Steps sit on the clock's beat grid, so all sequencers of a clock stay in time
/// with each other whenever they are enabled.
/// </summary>
public sealed class StepSequencer
{
    /// <summary>The most notes one sequencer keeps sounding at once; further ones are not started.</summary>
    internal const int MaxSounding = 32;

    readonly List<SequencerNote> notes = [];
    volatile PatternSnapshot pattern;
    volatile bool enabled = true;

    // Audio thread: notes started and the absolute step at which each ends.
    readonly int[] soundingNote = new int[MaxSounding];
    readonly long[] soundingEnd = new long[MaxSounding];
    int soundingCount;

    /// <param name="length">Steps of the pattern before it starts over.</param>
    /// <param name="stepBeats">Length of one step in beats: 0.25 is a sixteenth note.</param>
    public StepSequencer(string name, int length = 16, double stepBeats = 0.25)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length));
        if (!(stepBeats > 0)) throw new ArgumentOutOfRangeException(nameof(stepBeats));
        Name = name;
        this.length = length;
        StepBeats = stepBeats;
        pattern = new PatternSnapshot([], length, stepBeats);
    }

    public string Name { get; }

    /// <summary>Steps of the pattern before it starts over.</summary>
    public int length { get; }

    /// <summary>Length of one step in beats.</summary>
    public double StepBeats { get; }

    /// <summary>An enabled sequencer plays its pattern; disabling it releases the notes it holds.</summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value;
    }

    public bool HoldsAnyNotes => notes.Count > 0;

    public IReadOnlyList<SequencerNote> Notes => notes;

    public void Clear()
    {
        notes.Clear();
        Publish();
    }

    /// <summary>Adds a note from <paramref name="start"/> up to <paramref name="end"/> (steps) and gives it back for later changes.</summary>
    public SequencerNote AddNote(int note, int start, int end, float velocity)
    {
        var added = new SequencerNote(note, start, end, velocity);
        notes.Add(added);
        Publish();
        return added;
    }

    public void ChangeNoteEnd(SequencerNote note, int end)
    {
        if (!notes.Contains(note)) throw new ArgumentException("The note is not in this pattern", nameof(note));
        note.End = end;
        Publish();
    }

    void Publish()
    {
        var snapshot = new PatternNote[notes.Count];
        for (var i = 0; i < snapshot.Length; i++)
        {
            var n = notes[i];
            snapshot[i] = new PatternNote(n.Note, n.Start, Math.Max(1, n.End - n.Start), n.Velocity);
        }
        pattern = new PatternSnapshot(snapshot, length, StepBeats);
    }

    /// <summary>
    /// Audio thread: the note starts and ends that fall into the clock's current block, at their frame in it.
    /// Ends come before starts at the same step, so a note repeated on the next step starts anew.
    /// </summary>
    internal void Schedule(TempoClock clock, NoteEvents events)
    {
        var frames = clock.BlockFrames;
        if (!enabled)
        {
            for (var i = 0; i < soundingCount; i++) events.Add(0, NoteEventKind.Off, soundingNote[i], 0);
            soundingCount = 0;
            return;
        }
        var p = pattern;
        var begin = clock.BlockStartBeat;
        var perFrame = clock.BeatsPerFrame;
        var end = begin + frames * perFrame;
        var step = (long)Math.Ceiling(begin / p.StepBeats - 1e-9);
        for (; step * p.StepBeats < end; step++)
        {
            var frame = (int)Math.Clamp(Math.Round((step * p.StepBeats - begin) / perFrame), 0, frames - 1);
            for (var i = soundingCount - 1; i >= 0; i--)
            {
                if (soundingEnd[i] > step) continue;
                events.Add(frame, NoteEventKind.Off, soundingNote[i], 0);
                soundingCount--;
                soundingNote[i] = soundingNote[soundingCount];
                soundingEnd[i] = soundingEnd[soundingCount];
            }
            var inPattern = (int)(step % p.Length);
            foreach (var note in p.Notes)
            {
                if (note.Start != inPattern || soundingCount == MaxSounding) continue;
                events.Add(frame, NoteEventKind.On, note.Note, note.Velocity);
                soundingNote[soundingCount] = note.Note;
                soundingEnd[soundingCount] = step + note.Steps;
                soundingCount++;
            }
        }
    }
}
