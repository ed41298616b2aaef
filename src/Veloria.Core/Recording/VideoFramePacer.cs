namespace Veloria.Recording;

/// <summary>
/// Keeps a video of fixed frame rate on the real-time clock: a picture taken at time t fills every frame slot up
/// to t's, so slow frames repeat and frames faster than the video's rate are not even read back. The video is
/// then as long as the recording really lasted, and stays in step with its sound.
/// </summary>
public sealed class VideoFramePacer(int frameRate)
{
    long requestedSlot = -1, writtenSlot = -1;

    public int FrameRate { get; } = frameRate;

    /// <summary>Frames the video holds so far.</summary>
    public long FramesWritten => writtenSlot + 1;

    long Slot(double time) => (long)Math.Floor(time * FrameRate);

    /// <summary>Whether a picture taken at <paramref name="time"/> would fill a slot no picture asked for yet fills.</summary>
    public bool IsDue(double time) => Slot(time) > requestedSlot;

    /// <summary>A picture was asked for at <paramref name="time"/>.</summary>
    public void Requested(double time) => requestedSlot = Math.Max(requestedSlot, Slot(time));

    /// <summary>The frames a picture taken at <paramref name="time"/> fills: 0 when a later one already filled its slot.</summary>
    public int FramesFor(double time) => (int)Math.Clamp(Slot(time) - writtenSlot, 0, int.MaxValue);

    /// <summary>The picture taken at <paramref name="time"/> went into the video; a dropped one is not marked, so the next fills its slots.</summary>
    public void Written(double time) => writtenSlot = Math.Max(writtenSlot, Slot(time));
}
