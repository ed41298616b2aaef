namespace Veloria.Audio.Mixing;

/// <summary>A clip this mixer can play: it hands each source that takes it a cursor of its own.</summary>
abstract class PlayableClip(string name, int sampleRate, int channels, double lengthSeconds) : IAudioClip
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
    public double LengthSeconds { get; } = lengthSeconds;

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
}
