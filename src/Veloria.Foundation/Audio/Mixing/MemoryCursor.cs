/*
 * Copies frames from the clip's sample array at a position private to this cursor, wrapping to the
 * start at the end while the source loops.
 */
namespace Veloria.Audio.Mixing;

/// <summary>A cursor over a clip decoded whole.</summary>
sealed class MemoryCursor(MemoryClip clip, Func<bool> looping) : ClipCursor(looping)
{
    readonly float[] samples = clip.Stereo;
    readonly long frames = clip.Stereo.Length / 2;
    long position;
    bool finished;

    public override int SampleRate => clip.SampleRate;
    public override long Position => position;
    public override bool Finished => finished;

    public override int Read(Span<float> stereo)
    {
        var wanted = stereo.Length / 2;
        var done = 0;
        while (done < wanted)
        {
            if (position >= frames)
            {
                // An empty clip finishes even when looping, as wrapping would yield no frames and
                // spin forever.
                if (!Looping || frames == 0)
                {
                    finished = true;
                    break;
                }
                position = 0;
            }
            // With 100 frames, position 90 and 30 wanted, a looping read copies 10, wraps, then
            // copies 20.
            var n = (int)Math.Min(wanted - done, frames - position);
            samples.AsSpan((int)(position * 2), n * 2).CopyTo(stereo[(done * 2)..]);
            position += n;
            done += n;
        }
        return done;
    }

    public override void Seek(long frame)
    {
        // Seeking to the very end is allowed; the next read then wraps or finishes.
        position = Math.Clamp(frame, 0, frames);
        finished = false;
    }
}
