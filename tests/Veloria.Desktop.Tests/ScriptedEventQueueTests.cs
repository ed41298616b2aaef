using Veloria.Platform;
using Veloria.Services;

namespace Veloria.Desktop.Tests;

public sealed class ScriptedEventQueueTests
{
    static TimedInputEvent At(double time, string key) => new(time, new InputEvent(InputEventType.Key, Key: key, KeyDown: true));

    /// <summary>Event times and the frame (1-based) of a 0.1 s fixed-step run in which each must arrive.</summary>
    public static TheoryData<double, int> DueFrames => new()
    {
        { 0, 1 },
        { 0.1, 1 },
        { 0.15, 2 },
        // Eight additions of 0.1 give 0.7999999999999999: still the eighth frame.
        { 0.8, 8 },
        { 1.0, 10 },
    };

    [Theory]
    [MemberData(nameof(DueFrames))]
    public void Events_arrive_in_the_frame_whose_clock_reaches_them(double time, int frame)
    {
        var queue = new ScriptedEventQueue([At(time, "A")]);
        var arrivals = Enumerable.Range(1, 12).Where(_ => queue.Advance(0.1).Count > 0).ToList();
        Assert.Equal([frame], arrivals);
    }

    [Fact]
    public void Events_of_one_frame_come_in_time_order_and_only_once()
    {
        var queue = new ScriptedEventQueue([At(0.05, "B"), At(0.01, "A"), At(0.3, "C")]);

        Assert.Equal(["A", "B"], queue.Advance(0.1).Select(e => e.Key));
        Assert.Empty(queue.Advance(0.1));
        Assert.Equal(1, queue.Remaining);
    }

    [Fact]
    public void A_stalled_frame_advances_the_script_no_further_than_the_engine()
    {
        // The engine clamps a frame to a third of a second; a script ahead of it would fire events early.
        var queue = new ScriptedEventQueue([At(0.5, "late")]);
        Assert.Empty(queue.Advance(5.0));
        Assert.Single(queue.Advance(0.2));
    }
}
