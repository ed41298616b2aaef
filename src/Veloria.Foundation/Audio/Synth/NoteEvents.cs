namespace Veloria.Audio.Synth;

enum NoteEventKind : byte { On, Off, AllOff }

/// <summary>One note event of a block, at its frame in the block; a length in frames ends a note by itself (0: held until its off).</summary>
struct NoteEvent
{
    public int Frame;
    public NoteEventKind Kind;
    public int Note;
    public float Velocity;
    public int LengthFrames;
}

/// <summary>The note events of one block in frame order, in storage made once; the audio thread's own list.</summary>
sealed class NoteEvents
{
    public const int Capacity = 256;

    readonly NoteEvent[] events = new NoteEvent[Capacity];

    public int Count { get; private set; }

    public ref NoteEvent this[int index] => ref events[index];

    public void Clear() => Count = 0;

    /// <summary>Keeps frame order; events of the same frame stay in the order they came. A full list drops the event.</summary>
    public void Add(int frame, NoteEventKind kind, int note, float velocity, int lengthFrames = 0)
    {
        if (Count == Capacity) return;
        var at = Count;
        while (at > 0 && events[at - 1].Frame > frame)
        {
            events[at] = events[at - 1];
            at--;
        }
        events[at] = new NoteEvent { Frame = frame, Kind = kind, Note = note, Velocity = velocity, LengthFrames = lengthFrames };
        Count++;
    }
}

/// <summary>
/// Notes the main thread plays directly, handed to the audio thread through a ring with one writer and one reader:
/// the writer only moves the write index, the reader only the read index, so neither waits for the other.
/// </summary>
sealed class NoteQueue
{
    const int Capacity = 64;

    readonly NoteEvent[] ring = new NoteEvent[Capacity];
    long written, read;

    public int Count => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Main thread; false when the audio thread has not taken the earlier notes yet (the note is dropped).</summary>
    public bool Post(NoteEventKind kind, int note, float velocity, int lengthFrames)
    {
        var w = written;
        if (w - Volatile.Read(ref read) >= Capacity) return false;
        ring[w % Capacity] = new NoteEvent { Kind = kind, Note = note, Velocity = velocity, LengthFrames = lengthFrames };
        Volatile.Write(ref written, w + 1);
        return true;
    }

    /// <summary>Audio thread: moves everything posted so far to the start of the block.</summary>
    public void TakeInto(NoteEvents events)
    {
        var end = Volatile.Read(ref written);
        var r = read;
        for (; r < end; r++)
        {
            var e = ring[r % Capacity];
            events.Add(0, e.Kind, e.Note, e.Velocity, e.LengthFrames);
        }
        Volatile.Write(ref read, r);
    }
}
