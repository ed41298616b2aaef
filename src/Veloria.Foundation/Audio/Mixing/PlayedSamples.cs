namespace Veloria.Audio.Mixing;

/// <summary>
/// The newest samples of a source's channel 0, as the audio thread played them. The audio thread writes, the
/// main thread copies the newest part; the ring is four times what a reader asks for, so a block written during
/// a copy never reaches the part being copied.
/// </summary>
sealed class PlayedSamples
{
    public const int Capacity = 4096;
    const int Mask = Capacity - 1;

    readonly float[] ring = new float[Capacity];
    long written;

    /// <summary>Audio thread: channel 0 of <paramref name="stereo"/>.</summary>
    public void WriteLeft(ReadOnlySpan<float> stereo)
    {
        var at = written;
        for (var i = 0; i < stereo.Length; i += 2) ring[at++ & Mask] = stereo[i];
        Volatile.Write(ref written, at);
    }

    /// <summary>Capture thread: samples of one channel, as a monitor delivers them.</summary>
    public void WriteMono(ReadOnlySpan<float> mono)
    {
        var at = written;
        for (var i = 0; i < mono.Length; i++) ring[at++ & Mask] = mono[i];
        Volatile.Write(ref written, at);
    }

    /// <summary>How many samples were written so far; a reader sees new ones arrive by this count.</summary>
    public long Written => Volatile.Read(ref written);

    /// <summary>Audio thread: silence that was played (a stream that could not keep up).</summary>
    public void WriteSilence(int frames)
    {
        var at = written;
        for (var i = 0; i < frames; i++) ring[at++ & Mask] = 0;
        Volatile.Write(ref written, at);
    }

    /// <summary>Main thread: the newest samples, oldest first; zeros in front while fewer have played.</summary>
    public void CopyNewest(Span<float> destination)
    {
        var end = Volatile.Read(ref written);
        var count = Math.Min(destination.Length, Capacity / 2);
        var available = (int)Math.Min(end, count);
        var lead = destination.Length - available;
        destination[..lead].Clear();
        var from = end - available;
        for (var i = 0; i < available; i++) destination[lead + i] = ring[(from + i) & Mask];
    }
}
