namespace Veloria.Audio.Mixing;

/// <summary>
/// A player of the mixer as the main thread drives it. Continuous values (volume, pan, mute, loop, group) are
/// single fields the audio thread reads each block; play, pause, stop, seek and the clip travel together as a
/// <see cref="VoiceOrder"/>. What the audio thread reports back (position, end) comes in volatile counters.
/// </summary>
sealed class AudioSource : IAudioSource
{
    readonly AudioEngine engine;
    // Read by the audio thread too, for the clip's gain.
    volatile PlayableClip? clip;
    long seekEpoch;
    double startSeconds;

    volatile VoiceOrder order = VoiceOrder.Idle;
    volatile float volume = 1, pan;
    volatile bool mute, loop;
    volatile MixerGroup? output;

    // Written by the audio thread.
    long playedFrame, playedEpoch = -1, endedEpoch = -1;

    internal AudioSource(AudioEngine engine, string name)
    {
        this.engine = engine;
        Name = name;
        Voice = new Voice(this);
    }

    public string Name { get; }
    internal Voice Voice { get; }
    internal PlayedSamples Played { get; } = new();
    internal VoiceOrder Order => order;
    internal MixerGroup? OutputGroup => output;
    internal (float Left, float Right) Gains
    {
        get
        {
            if (mute) return (0, 0);
            var (left, right) = Gain.Pan(pan);
            var level = volume * (clip?.Gain ?? 1);
            return (left * level, right * level);
        }
    }

    /// <summary>Setting a clip stops the source; the old clip's stream is let go.</summary>
    public IAudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            var playable = value as PlayableClip;
            if (value != null && playable == null) throw new ArgumentException("The clip was not opened by this mixer", nameof(value));
            var old = order.Cursor;
            clip = playable;
            startSeconds = 0;
            var kernel = playable == null ? null : ResamplingKernel.Between(playable.SampleRate, engine.SampleRate);
            order = new VoiceOrder(playable?.CreateCursor(() => loop), kernel, false, false, ++seekEpoch, 0);
            // The audio thread may finish its block on the old cursor: it only reads memory the cursor keeps.
            old?.Dispose();
        }
    }

    public IMixerGroup? Output
    {
        get => output;
        set
        {
            var group = value as MixerGroup;
            if (value != null && group == null) throw new ArgumentException("The group does not belong to this mixer", nameof(value));
            output = group;
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 1);
    }

    public float Pan
    {
        get => pan;
        set => pan = Math.Clamp(value, -1, 1);
    }

    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    bool Ended => Volatile.Read(ref endedEpoch) == order.SeekEpoch;

    public bool IsPlaying => order is { Playing: true, Paused: false } && !Ended;

    public bool HasEnded => order.Playing && Ended;

    public double Time
    {
        get
        {
            var o = order;
            if (clip == null || !o.Playing || Ended) return startSeconds;
            if (Volatile.Read(ref playedEpoch) != o.SeekEpoch) return o.SeekFrame / (double)clip.SampleRate;
            return Volatile.Read(ref playedFrame) / (double)clip.SampleRate;
        }
        set
        {
            if (clip == null) return;
            var seconds = Math.Clamp(value, 0, clip.LengthSeconds);
            var o = order;
            if (!o.Playing || Ended) startSeconds = seconds;
            // A stopped source seeks too, so a stream is decoded ahead from there by the time it plays.
            order = o with { SeekEpoch = ++seekEpoch, SeekFrame = Frame(seconds) };
        }
    }

    /// <summary>Plays from <see cref="Time"/> when the source is stopped (the start, unless Time was set), else from the start.</summary>
    public void Play()
    {
        if (clip == null) return;
        var o = order;
        var from = !o.Playing || Ended ? startSeconds : 0;
        startSeconds = 0;
        order = o with { Playing = true, Paused = false, SeekEpoch = ++seekEpoch, SeekFrame = Frame(from) };
    }

    public void Stop()
    {
        startSeconds = 0;
        order = order with { Playing = false, Paused = false, SeekEpoch = ++seekEpoch, SeekFrame = 0 };
    }

    public void Pause()
    {
        if (order.Playing) order = order with { Paused = true };
    }

    public void UnPause()
    {
        if (order.Paused) order = order with { Paused = false };
    }

    public void CopyPlayedSamples(Span<float> destination) => Played.CopyNewest(destination);

    long Frame(double seconds) => (long)Math.Round(seconds * clip!.SampleRate);

    // Audio thread.
    internal void ReportPosition(long frame, long epoch)
    {
        Volatile.Write(ref playedFrame, frame);
        Volatile.Write(ref playedEpoch, epoch);
    }

    internal void ReportEnded(long epoch) => Volatile.Write(ref endedEpoch, epoch);
}
