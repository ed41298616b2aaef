using Veloria.Platform;

namespace Veloria.Recording;

/// <summary>
/// The sound of one recording on its way to the encoder: a ring of interleaved samples with one producer (the
/// microphone's or the mixer's thread) and one consumer (the encoder's writer thread). Neither side allocates,
/// locks or waits; a block that does not fit is refused whole, so the sound never tears inside a block.
/// </summary>
public sealed class RecordedSound : IRecordedSound
{
    readonly float[] ring;
    long written, read;
    int producers, closed;
    long refused;

    /// <param name="seconds">How much sound the ring holds while the encoder is busy.</param>
    public RecordedSound(int sampleRate, int channels, double seconds = 2)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        Channels = channels;
        ring = new float[Math.Max(channels, (int)(sampleRate * seconds) * channels)];
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Blocks not taken because the ring was full or their format was not the recording's.</summary>
    public long Refused => Interlocked.Read(ref refused);

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Closed, no producer inside <see cref="Commit"/>, and everything read: no sample will come any more.</summary>
    public bool IsDrained => IsClosed && Volatile.Read(ref producers) == 0 && Available == 0;

    /// <summary>Samples (not frames) waiting to be read.</summary>
    public int Available => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    public bool Commit(ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        // Counted before closed is read, so Close's caller can tell when a block that raced with it is done.
        Interlocked.Increment(ref producers);
        try
        {
            if (Volatile.Read(ref closed) != 0) return false;
            if (channels != Channels || sampleRate != SampleRate || interleaved.Length % channels != 0 || interleaved.Length > ring.Length - Available)
            {
                Interlocked.Increment(ref refused);
                return false;
            }
            var at = Volatile.Read(ref written);
            var start = (int)(at % ring.Length);
            var first = Math.Min(interleaved.Length, ring.Length - start);
            interleaved[..first].CopyTo(ring.AsSpan(start));
            interleaved[first..].CopyTo(ring);
            Volatile.Write(ref written, at + interleaved.Length);
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref producers);
        }
    }

    // A full fence, so no producer can read "open" after this returns and still be unseen by IsDrained.
    public void Close() => Interlocked.Exchange(ref closed, 1);

    /// <summary>The consumer's side: moves up to destination's length of whole frames out of the ring; returns the samples moved.</summary>
    public int Read(Span<float> destination)
    {
        var count = Math.Min(Available, destination.Length);
        count -= count % Channels;
        var at = Volatile.Read(ref read);
        var start = (int)(at % ring.Length);
        var first = Math.Min(count, ring.Length - start);
        ring.AsSpan(start, first).CopyTo(destination);
        ring.AsSpan(0, count - first).CopyTo(destination[first..]);
        Volatile.Write(ref read, at + count);
        return count;
    }
}
