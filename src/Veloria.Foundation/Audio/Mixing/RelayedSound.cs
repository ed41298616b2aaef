using Veloria.Platform;

namespace Veloria.Audio.Mixing;

/// <summary>
/// Sound from a thread of its own (the desktop's monitor) on its way into a recording in place of the mix. The
/// capture thread writes mono blocks into a ring; at every mixed block the mixer's thread moves what came since
/// into the recording as stereo, so the recording keeps its one producer whichever sound it carries, and the
/// capture never waits for the recorder. Neither side allocates, locks or waits. Only what arrives after the
/// relay is attached, or after a new recording starts, is recorded; a mixer that fell far behind (a stalled
/// device) skips to the newest half of the ring.
/// </summary>
public sealed class RelayedSound
{
    /// <summary>About 0.7 s at 48 kHz: far more than a device block, so the writer never reaches what is being read.</summary>
    const int Capacity = 1 << 15;
    const int Mask = Capacity - 1;

    readonly float[] ring = new float[Capacity];
    readonly float[] stereo = new float[AudioEngine.BlockFrames * 2];
    long written;
    long read;
    IRecordedSound? into;
    volatile bool restart = true;

    /// <summary>Capture thread: one channel of sound, as the monitor delivers it.</summary>
    public void Write(ReadOnlySpan<float> mono)
    {
        var at = written;
        foreach (var sample in mono) ring[at++ & Mask] = sample;
        Volatile.Write(ref written, at);
    }

    /// <summary>Main thread: what came before is not recorded; the relay starts with what arrives next.</summary>
    public void Restart() => restart = true;

    /// <summary>Mixer thread, once a block while a recording runs: what arrived since the last block, into <paramref name="sound"/>.</summary>
    public void MoveInto(IRecordedSound sound, int sampleRate)
    {
        var end = Volatile.Read(ref written);
        if (restart || !ReferenceEquals(sound, into))
        {
            restart = false;
            into = sound;
            read = end;
            return;
        }
        if (end - read > Capacity / 2) read = end - Capacity / 2;
        while (read < end)
        {
            var frames = (int)Math.Min(end - read, stereo.Length / 2);
            for (var i = 0; i < frames; i++)
            {
                var sample = ring[(read + i) & Mask];
                stereo[i * 2] = sample;
                stereo[i * 2 + 1] = sample;
            }
            // A block the recording refuses (its buffer full, the encoder behind) is lost like a mixed one.
            sound.Commit(stereo.AsSpan(0, frames * 2), 2, sampleRate);
            read += frames;
        }
    }
}
