using Veloria.Audio.Mixing;

namespace Veloria.Audio.Synth;

/// <summary>
/// A polyphonic synthesizer that an audio source plays (<see cref="Clip"/>). The main thread plays notes, sets the
/// two parameters and changes the patch; the audio thread takes notes through a ring, parameters and patch as
/// single values, and the attached sequencers' notes at their exact frame of the block. Nothing here allocates
/// or waits on the audio thread.
/// </summary>
public sealed class Synthesizer
{
    public const int MaxVoices = 16;

    readonly SynthVoice[] voices = new SynthVoice[MaxVoices];
    readonly NoteQueue queue = new();
    readonly NoteEvents events = new();
    readonly TempoClock? clock;
    volatile SynthPatch patch;
    volatile StepSequencer[] sequencers = [];
    volatile float target0 = 0.5f, target1 = 0.5f;
    float param0 = 0.5f, param1 = 0.5f;
    long renderedFrames;

    public Synthesizer(string name, SynthPatch patch, int sampleRate, TempoClock? clock = null)
    {
        Name = name;
        this.patch = patch;
        SampleRate = sampleRate;
        this.clock = clock;
        for (var i = 0; i < voices.Length; i++) voices[i] = new SynthVoice();
        Clip = new SynthClip(this);
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>What an audio source plays to make this synthesizer heard; one source per synthesizer.</summary>
    public IAudioClip Clip { get; }

    /// <summary>Notes started after a change take the new sound; sounding ones finish with the old.</summary>
    public SynthPatch Patch
    {
        get => patch;
        set => patch = value;
    }

    /// <summary>Plays a note now (within the next mixed block) for <paramref name="lengthSeconds"/>.</summary>
    public void NoteOn(int note, float velocity, float lengthSeconds) =>
        queue.Post(NoteEventKind.On, note, velocity, Math.Max(1, (int)(lengthSeconds * SampleRate)));

    /// <summary>Sets parameter 0 or 1 to a value from 0 to 1; other numbers are refused.</summary>
    public void SetParameter(int index, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0.5f;
        switch (index)
        {
            case 0: target0 = v; break;
            case 1: target1 = v; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), index, "A synthesizer has the parameters 0 and 1");
        }
    }

    public float GetParameter(int index) => index switch
    {
        0 => target0,
        1 => target1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A synthesizer has the parameters 0 and 1"),
    };

    /// <summary>Main thread: a sequencer that plays this synthesizer in time with the synthesizer's clock.</summary>
    public void AddSequencer(StepSequencer sequencer)
    {
        if (clock == null) throw new InvalidOperationException("A synthesizer without a clock cannot follow a sequencer");
        sequencers = [.. sequencers, sequencer];
    }

    /// <summary>Notes played that the audio thread has not taken yet.</summary>
    public int PendingNotes => queue.Count;

    /// <summary>Voices sounding now, as the audio thread last left them (for tests and the benchmark).</summary>
    public int ActiveVoices
    {
        get
        {
            var count = 0;
            foreach (var voice in voices) if (voice.Active) count++;
            return count;
        }
    }

    /// <summary>Audio thread: adds the next block of the synthesizer's sound to interleaved stereo.</summary>
    internal void Render(Span<float> stereo)
    {
        var frames = stereo.Length / 2;
        events.Clear();
        queue.TakeInto(events);
        if (clock != null && clock.BlockFrames == frames)
            foreach (var sequencer in sequencers) sequencer.Schedule(clock, events);

        var from0 = param0;
        var from1 = param1;
        var to0 = target0;
        var to1 = target1;
        var sound = patch;
        var at = 0;
        for (var e = 0; e <= events.Count; e++)
        {
            var until = e < events.Count ? events[e].Frame : frames;
            if (until > at)
            {
                // Parameters glide across the block, so a finger's move never steps the filter.
                var t = (at + until) * 0.5f / frames;
                var p0 = from0 + (to0 - from0) * t;
                var p1 = from1 + (to1 - from1) * t;
                foreach (var voice in voices)
                    if (voice.Active) voice.Render(stereo, at, until - at, p0, p1, SampleRate);
                at = until;
            }
            if (e < events.Count) Apply(ref events[e], sound);
        }
        param0 = to0;
        param1 = to1;
        renderedFrames += frames;
    }

    /// <summary>Audio thread: all voices stop at once (the source started again from the beginning).</summary>
    internal void Silence()
    {
        foreach (var voice in voices) voice.Stop();
    }

    void Apply(ref NoteEvent e, SynthPatch sound)
    {
        switch (e.Kind)
        {
            case NoteEventKind.On:
                Pick(e.Note, sound.Voices).Start(sound, e.Note, e.Velocity, e.LengthFrames, renderedFrames + e.Frame, SampleRate);
                break;
            case NoteEventKind.Off:
                SynthVoice? oldest = null;
                foreach (var voice in voices)
                    if (voice.Active && !voice.Releasing && voice.Note == e.Note && (oldest == null || voice.StartedAt < oldest.StartedAt))
                        oldest = voice;
                oldest?.Release();
                break;
            default:
                foreach (var voice in voices) voice.Release();
                break;
        }
    }

    // The voice already on the note, else a free one, else the quietest releasing one, else the oldest.
    SynthVoice Pick(int note, int count)
    {
        count = Math.Clamp(count, 1, MaxVoices);
        SynthVoice? free = null, releasing = null, oldest = null;
        for (var i = 0; i < count; i++)
        {
            var voice = voices[i];
            if (voice.Active && voice.Note == note) return voice;
            if (!voice.Active) free ??= voice;
            else if (voice.Releasing && (releasing == null || voice.Level < releasing.Level)) releasing = voice;
            if (oldest == null || voice.StartedAt < oldest.StartedAt) oldest = voice;
        }
        return free ?? releasing ?? oldest!;
    }
}

/// <summary>The synthesizer as a clip: each block is rendered as it is mixed.</summary>
sealed class SynthClip(Synthesizer synth) : PlayableClip(synth.Name, synth.SampleRate, 2, double.MaxValue / 4)
{
    public override ClipCursor CreateCursor(Func<bool> looping) => new SynthCursor(synth, looping);
}

sealed class SynthCursor(Synthesizer synth, Func<bool> looping) : ClipCursor(looping)
{
    long position;

    public override int SampleRate => synth.SampleRate;
    public override bool RendersAtMixerRate => true;
    public override long Position => position;
    public override bool Finished => false;

    public override int Read(Span<float> stereo)
    {
        stereo.Clear();
        synth.Render(stereo);
        position += stereo.Length / 2;
        return stereo.Length / 2;
    }

    public override void Seek(long frame)
    {
        synth.Silence();
        position = frame;
    }
}
