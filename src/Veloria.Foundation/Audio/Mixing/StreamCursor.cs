using Veloria.Platform;

namespace Veloria.Audio.Mixing;

/// <summary>
/// A cursor over a streamed clip: the feeder's worker thread decodes ahead into a ring of stereo frames, the
/// audio thread reads behind it. Each side owns its own counters and publishes them with volatile writes, so
/// neither ever waits for the other. A seek goes to the worker as a numbered request; until the worker
/// answers with a mark of that number the audio thread plays silence, then jumps to where the new data starts.
/// </summary>
sealed class StreamCursor : ClipCursor
{
    /// <summary>About three seconds at 44.1 kHz: far more than a device block, far less than a streamed clip.</summary>
    public const int CapacityFrames = 1 << 17;
    const int Mask = CapacityFrames - 1;

    /// <summary>Where the data after a seek begins: ring frame <see cref="RingFrame"/> holds clip frame <see cref="ClipFrame"/>.</summary>
    internal sealed record Mark(long Epoch, long RingFrame, long ClipFrame);

    readonly float[] ring = new float[CapacityFrames * 2];
    readonly Func<IAudioStream?> open;

    // Written by the worker.
    long written;
    Mark mark = new(0, 0, 0);
    long loopRestart = -1;
    long end = -1;

    // Written by the audio thread.
    long read;
    long requestedEpoch, requestedFrame;

    // The audio thread's own.
    long seenMarkEpoch;
    long baseRing, baseClip;
    bool finished;

    // The worker's own.
    IAudioStream? stream;
    long handledEpoch;
    bool atEnd;
    float[] decoded = [];

    public StreamCursor(string name, int sampleRate, Func<IAudioStream?> open, Func<bool> looping) : base(looping)
    {
        Name = name;
        SampleRate = sampleRate;
        this.open = open;
    }

    public string Name { get; }
    public override int SampleRate { get; }
    public override long Position => requestedEpoch > seenMarkEpoch ? requestedFrame : baseClip + (read - baseRing);
    public override bool Finished => finished;

    /// <summary>Set by the main thread when no source reads this cursor any more; the worker then lets go of the decoder.</summary>
    public bool Closed { get; private set; }

    /// <summary>Why the stream ended early, for the worker to log once; null otherwise.</summary>
    public string? Failure { get; private set; }

    public override int Read(Span<float> stereo)
    {
        var m = Volatile.Read(ref mark);
        if (m.Epoch < requestedEpoch) return 0;
        if (m.Epoch != seenMarkEpoch)
        {
            seenMarkEpoch = m.Epoch;
            read = m.RingFrame;
            baseRing = m.RingFrame;
            baseClip = m.ClipFrame;
        }
        var available = Volatile.Read(ref written) - read;
        var n = (int)Math.Min(available, stereo.Length / 2);
        var restart = Volatile.Read(ref loopRestart);
        for (var i = 0; i < n; i++)
        {
            var at = (int)((read + i) & Mask) * 2;
            stereo[i * 2] = ring[at];
            stereo[i * 2 + 1] = ring[at + 1];
        }
        if (restart > baseRing && restart <= read + n)
        {
            baseRing = restart;
            baseClip = 0;
        }
        Volatile.Write(ref read, read + n);
        var e = Volatile.Read(ref end);
        finished = e >= 0 && read >= e && Volatile.Read(ref mark).Epoch == seenMarkEpoch;
        return n;
    }

    public override void Seek(long frame)
    {
        if (frame == Position && requestedEpoch == seenMarkEpoch && !finished) return;
        finished = false;
        Volatile.Write(ref requestedFrame, frame);
        Volatile.Write(ref requestedEpoch, requestedEpoch + 1);
    }

    public override void Dispose() => Closed = true;

    /// <summary>
    /// Worker: answers a seek and decodes ahead while the ring has room. False once the cursor is closed and
    /// its decoder let go.
    /// </summary>
    internal bool Feed(int chunkFrames)
    {
        if (Closed)
        {
            stream?.Dispose();
            stream = null;
            return false;
        }
        if (stream == null && Failure == null && !OpenStream()) return true;
        if (stream == null) return true;
        var epoch = Volatile.Read(ref requestedEpoch);
        if (epoch != handledEpoch)
        {
            var frame = Volatile.Read(ref requestedFrame);
            handledEpoch = epoch;
            stream.Seek(frame);
            atEnd = false;
            Volatile.Write(ref end, -1);
            Volatile.Write(ref mark, new Mark(epoch, written, Math.Max(0, frame)));
        }
        if (atEnd)
        {
            // Looping switched on after the decoder reached the end, before the reader did: go on from the start.
            if (!Looping || stream.Failure != null || Volatile.Read(ref read) >= end) return true;
            atEnd = false;
            stream.Seek(0);
            Volatile.Write(ref loopRestart, end);
            Volatile.Write(ref end, -1);
        }
        if (decoded.Length < chunkFrames * stream.Channels) decoded = new float[chunkFrames * stream.Channels];
        var restartedEmpty = false;
        // Frames before the newest mark are never read again: the reader jumps to the mark when it sees it.
        while (CapacityFrames - (written - Math.Max(Volatile.Read(ref read), mark.RingFrame)) >= chunkFrames)
        {
            var frames = stream.Read(decoded.AsSpan(0, chunkFrames * stream.Channels));
            if (frames > 0)
            {
                restartedEmpty = false;
                WriteStereo(decoded, frames, stream.Channels);
                continue;
            }
            Failure ??= stream.Failure;
            // A stream that gives nothing right after a restart would loop forever: end it instead.
            if (Looping && !restartedEmpty && stream.Failure == null)
            {
                // One restart ahead of the reader at a time, so it can always tell where the clip began again
                // (only a clip of a low rate could fit in the ring twice).
                if (Volatile.Read(ref loopRestart) > Volatile.Read(ref read)) break;
                stream.Seek(0);
                Volatile.Write(ref loopRestart, written);
                restartedEmpty = true;
                continue;
            }
            atEnd = true;
            Volatile.Write(ref end, written);
            break;
        }
        return true;
    }

    bool OpenStream()
    {
        try { stream = open(); }
        catch (Exception e) { Failure = e.Message; }
        if (stream == null)
        {
            Failure ??= "the file could not be opened again";
            atEnd = true;
            Volatile.Write(ref end, written);
            return false;
        }
        return true;
    }

    void WriteStereo(float[] source, int frames, int channels)
    {
        var at = written;
        for (var i = 0; i < frames; i++, at++)
        {
            var slot = (int)(at & Mask) * 2;
            var left = source[i * channels];
            ring[slot] = left;
            ring[slot + 1] = channels > 1 ? source[i * channels + 1] : left;
        }
        Volatile.Write(ref written, at);
    }
}
