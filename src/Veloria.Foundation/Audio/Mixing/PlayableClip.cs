namespace Veloria.Audio.Mixing;

/// <summary>A clip this mixer can play: it hands each source that takes it a cursor of its own.</summary>
abstract class PlayableClip(string name, int sampleRate, int channels, double lengthSeconds) : IAudioClip
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
    public double LengthSeconds { get; } = lengthSeconds;

    volatile float gain = 1;

    public float Gain
    {
        get => gain;
        set => gain = float.IsFinite(value) ? Math.Max(0, value) : 1;
    }

    public double? ReplayGainDecibels { get; init; }

    /// <summary>Null for a generated sound: it has no recording to read.</summary>
    public virtual Platform.IAudioStream? OpenStream() => null;

    /// <summary>Main thread; <paramref name="looping"/> tells whether the source loops, at any moment.</summary>
    public abstract ClipCursor CreateCursor(Func<bool> looping);

    public virtual void Dispose() { }
}

/// <summary>A short sound decoded whole, as stereo frames.</summary>
sealed class MemoryClip(string name, int sampleRate, int channels, float[] stereo)
    : PlayableClip(name, sampleRate, channels, stereo.Length / 2 / (double)sampleRate)
{
    public float[] Stereo { get; } = stereo;

    public override ClipCursor CreateCursor(Func<bool> looping) => new MemoryCursor(this, looping);

    public override Platform.IAudioStream OpenStream() => new MemoryClipStream(this);

    sealed class MemoryClipStream(MemoryClip clip) : Platform.IAudioStream
    {
        long position;
        public int SampleRate => clip.SampleRate;
        public int Channels => 2;
        public long LengthFrames => clip.Stereo.Length / 2;
        public string? Failure => null;

        public int Read(Span<float> destination)
        {
            var n = (int)Math.Min(destination.Length / 2, LengthFrames - position);
            clip.Stereo.AsSpan((int)(position * 2), n * 2).CopyTo(destination);
            position += n;
            return n;
        }

        public void Seek(long frame) => position = Math.Clamp(frame, 0, LengthFrames);
        public void Dispose() { }
    }
}
