namespace Veloria.Audio.Mixing;

/// <summary>
/// One source's place in one clip, read by the audio thread as stereo frames at the clip's rate. Each source
/// that is given a clip gets its own cursor, so several sources can play the same clip.
/// </summary>
abstract class ClipCursor(Func<bool> looping) : IDisposable
{
    /// <summary>Whether the source wants the clip to start over at its end; read live, as the source changes it.</summary>
    protected bool Looping => looping();

    public abstract int SampleRate { get; }

    /// <summary>
    /// A generated sound renders each mixed block itself, at the mixer's rate and in step with the mixer's clocks,
    /// so the resampler (which reads ahead in chunks) is bypassed.
    /// </summary>
    public virtual bool RendersAtMixerRate => false;

    /// <summary>Audio thread: the clip frame the next read starts at.</summary>
    public abstract long Position { get; }

    /// <summary>Audio thread: true once the clip has been read to its end (never while looping).</summary>
    public abstract bool Finished { get; }

    /// <summary>
    /// Audio thread: fills <paramref name="stereo"/> from the clip; returns the frames written. Fewer than asked
    /// means the end, or (for a stream) that the decoder has not caught up yet: <see cref="Finished"/> tells which.
    /// </summary>
    public abstract int Read(Span<float> stereo);

    /// <summary>Audio thread: continue from <paramref name="frame"/>.</summary>
    public abstract void Seek(long frame);

    /// <summary>Main thread, once the audio thread no longer reads it.</summary>
    public virtual void Dispose() { }
}
