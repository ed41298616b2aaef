using Veloria.Recording;

namespace Veloria.Tests.Capture;

public sealed class VideoFramePacerTests
{
    [Fact]
    public void Frames_faster_than_the_video_are_not_asked_for_and_slow_ones_repeat()
    {
        var pacer = new VideoFramePacer(30);
        Assert.True(pacer.IsDue(0));
        pacer.Requested(0);
        // Sixty frames a second: the next one falls into the same thirtieth of a second.
        Assert.False(pacer.IsDue(1 / 60.0));
        Assert.Equal(1, pacer.FramesFor(0));
        pacer.Written(0);

        // A frame that took a quarter of a second fills every slot it covered.
        Assert.True(pacer.IsDue(0.25));
        pacer.Requested(0.25);
        Assert.Equal(7, pacer.FramesFor(0.25));
        pacer.Written(0.25);
        Assert.Equal(8, pacer.FramesWritten);
    }

    [Fact]
    public void A_dropped_picture_leaves_its_slots_to_the_next()
    {
        var pacer = new VideoFramePacer(30);
        pacer.Requested(0);
        pacer.Written(0);
        pacer.Requested(0.04);
        // Dropped by the encoder: not marked as written.
        pacer.Requested(0.07);
        Assert.Equal(2, pacer.FramesFor(0.07));
        pacer.Written(0.07);
        Assert.Equal(3, pacer.FramesWritten);
        // A copy that arrives after a later one filled its slot adds nothing.
        Assert.Equal(0, pacer.FramesFor(0.04));
    }
}
