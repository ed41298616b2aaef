/*
 * Feeds made-up pointer events to a FingerTracker, with fakes for input, screen and UI, and checks
 * the fingers it reports and the taps it raises. Each Step is one frame: it queues events, calls
 * Update with the seconds passed and empties the queue. Events are given in window pixels with y
 * counted from the top, while fingers report y from the bottom. Tapped is collected into taps from
 * the constructor on, so tests can look at the taps after the steps have run.
 */
using System.Numerics;
using Veloria.Input;
using Veloria.Platform;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class FingerTrackerTests
{
    const float Frame = 1f / 60;

    readonly FakeInput input = new();
    /// <summary>
    /// A height of 600 turns y = 100 into 500, and a density of 2 halves ScaledDelta; the expected
    /// numbers below rest on both.
    /// </summary>
    readonly FakeScreen screen = new() { Width = 800, Height = 600, DensityScale = 2 };
    readonly FakeUi ui = new();
    readonly FingerTracker tracker;
    readonly List<Finger> taps = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so no fingers, taps or UI areas carry over.
    /// </summary>
    public FingerTrackerTests()
    {
        tracker = new FingerTracker(input, screen, ui);
        tracker.Tapped += f => taps.Add(f);
    }

    /// <summary>
    /// A negative id stands for the mouse, anything else for a touch.
    /// </summary>
    static InputEvent Down(int id, float x, float y, float pressure = 1) =>
        new(InputEventType.Down, id, x, y, pressure, id < 0 ? PointerKind.Mouse : PointerKind.Touch);

    static InputEvent Move(int id, float x, float y, float pressure = 1) =>
        new(InputEventType.Move, id, x, y, pressure, id < 0 ? PointerKind.Mouse : PointerKind.Touch);

    /// <summary>
    /// NaN means that the release came without a position.
    /// </summary>
    static InputEvent Up(int id, float x = float.NaN, float y = float.NaN) => new(InputEventType.Up, id, x, y, 0);

    /// <summary>
    /// The queue is emptied on both sides of the update, so an event is seen in one frame only.
    /// </summary>
    void Step(float seconds, params InputEvent[] events)
    {
        input.Events.Clear();
        input.Events.AddRange(events);
        tracker.Update(seconds);
        input.Events.Clear();
    }

    /// <summary>Down and up <paramref name="held"/> seconds later, then <paramref name="gap"/> seconds of nothing.</summary>
    void Tap(float x, float y, float held = 0.1f, float gap = 0.1f, int id = 0)
    {
        Step(Frame, Down(id, x, y));
        Step(held, Up(id, x, y));
        Step(gap);
    }

    [Fact]
    public void A_drag_reports_positions_from_the_bottom_left_with_its_frame_delta()
    {
        Step(Frame, Down(0, 100, 100, pressure: 0.5f));
        Step(Frame, Move(0, 130, 60, pressure: 0.7f));

        var f = Assert.Single(tracker.Fingers);
        Assert.Equal((0, 0.7f), (f.Index, f.Pressure));
        Assert.Equal(new Vector2(100, 500), f.StartPosition);
        Assert.Equal(new Vector2(100, 500), f.LastPosition);
        Assert.Equal(new Vector2(130, 540), f.Position);
        // x goes from 100 to 130, and y from 600 - 100 = 500 to 600 - 60 = 540, which gives (30,
        // 40), or (15, 20) at density 2.
        Assert.Equal(new Vector2(30, 40), f.FrameDelta);
        Assert.Equal(new Vector2(15, 20), f.ScaledDelta);
        // Two frames have run but the age is one: the frame in which the finger comes down does
        // not count.
        Assert.Equal(Frame, f.Age, 6);

        // A frame without events must clear the delta, or a resting finger would seem to keep
        // moving. The same Finger object is updated in place, so f stays valid.
        Step(Frame);
        Assert.Equal(Vector2.Zero, f.FrameDelta);
        Assert.Equal(2 * Frame, f.Age, 6);
    }

    [Fact]
    public void The_mouse_is_finger_minus_one_only_while_its_button_is_held()
    {
        Step(Frame, Move(-1, 10, 10));
        Assert.Empty(tracker.Fingers);

        Step(Frame, Down(-1, 10, 10), Move(-1, 20, 10));
        Assert.Equal(-1, Assert.Single(tracker.Fingers).Index);

        Step(0.5f, Up(-1));
        Assert.Empty(tracker.Fingers);
    }

    [Fact]
    public void A_release_without_a_position_keeps_the_last_one()
    {
        Step(Frame, Down(0, 300, 300));
        Step(Frame, Up(0));

        Assert.Equal(new Vector2(300, 300), Assert.Single(taps).Position);
    }

    [Fact]
    public void Fingers_on_the_menu_are_over_the_ui_by_place_or_by_a_held_pointer()
    {
        ui.Areas.Add((0, 0, 200, 600));
        // Pointer 2 comes down at x = 400, outside the menu's area, so only its being held by the
        // UI can make it count as over it.
        ui.HeldPointers.Add(2);

        Step(Frame, Down(0, 100, 100), Down(1, 400, 100), Down(2, 400, 300));
        Assert.Equal([true, false, true], tracker.Fingers.Select(f => f.OverUi));
    }

    // The menu covers x < 200 of the 800 × 600 window; positions are window pixels.
    [Theory]
    [InlineData("down on the menu, dragged onto the fluid", 100, 100, 500, 300, true)]
    [InlineData("down on the fluid, dragged under the menu", 500, 300, 100, 100, false)]
    [InlineData("down on the menu, kept on it", 100, 100, 150, 500, true)]
    [InlineData("down on the fluid, kept on it", 500, 300, 700, 100, false)]
    public void A_finger_stays_the_menus_or_the_fluids_as_it_came_down(string drag, float x0, float y0, float x1, float y1, bool menus)
    {
        ui.Areas.Add((0, 0, 200, 600));

        Step(Frame, Down(0, x0, y0));
        Step(Frame, Move(0, (x0 + x1) / 2, (y0 + y1) / 2));
        Step(Frame, Move(0, x1, y1));

        var f = Assert.Single(tracker.Fingers);
        Assert.True(menus == f.OverUi, drag);
    }

    [Fact]
    public void The_menu_is_asked_in_window_pixels_where_the_finger_comes_down()
    {
        // A strip along the window's top: y is not flipped for the question, only for the fluid.
        ui.Areas.Add((0, 0, 800, 50));

        Step(Frame, Down(0, 400, 20), Down(1, 400, 580));

        // In window pixels y = 20 lies inside the strip and 580 does not. Asking with flipped
        // values would turn the two answers round.
        Assert.Equal([true, false], tracker.Fingers.Select(f => f.OverUi));
        Assert.Equal([580f, 20f], tracker.Fingers.Select(f => f.Position.Y));
    }

    /// <summary>
    /// The pause between a release and the next press is the gap plus the 1/60 s frame of the
    /// press: 0.28 becomes about 0.297 and still counts on, while 0.35 is over the limit.
    /// </summary>
    public static TheoryData<string, float[], int[]> TapSequences => new()
    {
        // held, gap, x offset of each tap, in turns.
        { "three quick taps in one place count up", [0.1f, 0.1f, 0, 0.1f, 0.1f, 0, 0.1f, 0.1f, 0], [1, 2, 3] },
        { "a fourth quick tap counts on to four", [0.1f, 0.1f, 0, 0.1f, 0.1f, 0, 0.1f, 0.1f, 0, 0.1f, 0.1f, 0], [1, 2, 3, 4] },
        { "a pause of more than 0.3 s starts again", [0.1f, 0.35f, 0, 0.1f, 0.1f, 0], [1, 1] },
        { "a pause of 0.3 s still counts on", [0.1f, 0.28f, 0, 0.1f, 0.1f, 0], [1, 2] },
        { "a tap more than 30 px away starts again", [0.1f, 0.1f, 0, 0.1f, 0.1f, 40], [1, 1] },
        { "a tap within 30 px counts on", [0.1f, 0.1f, 0, 0.1f, 0.1f, 25], [1, 2] },
        { "held longer than 0.3 s is no tap", [0.4f, 0.1f, 0, 0.1f, 0.1f, 0], [1] },
    };

    [Theory]
    [MemberData(nameof(TapSequences))]
    public void Tap_counting(string because, float[] turns, int[] counts)
    {
        // The array is flat with three numbers to a tap, and the third shifts that tap from x =
        // 400.
        for (var i = 0; i < turns.Length; i += 3) Tap(400 + turns[i + 2], 300, held: turns[i], gap: turns[i + 1]);

        Assert.True(counts.SequenceEqual(taps.Select(t => t.TapCount)), because + ": " + string.Join(", ", taps.Select(t => t.TapCount)));
    }

    [Fact]
    public void A_drag_is_no_tap()
    {
        Step(Frame, Down(0, 100, 100));
        // Three frames take 0.05 s, well within the time for a tap, so the 40 px of movement is
        // what rules it out.
        Step(Frame, Move(0, 140, 100));
        Step(Frame, Up(0, 140, 100));

        Assert.Empty(taps);
    }

    [Fact]
    public void A_tap_is_raised_after_the_frame_with_the_finger_already_gone()
    {
        // -1 cannot be a count, so it would show that the event was never raised. The expected 1
        // is finger 1, still down while finger 0 is already gone.
        var seenDuringTap = -1;
        tracker.Tapped += _ => seenDuringTap = tracker.Fingers.Count;
        Step(Frame, Down(0, 100, 100), Down(1, 500, 100));

        Step(Frame, Up(0, 100, 100), Move(1, 500, 120));

        Assert.Equal(1, seenDuringTap);
        Assert.Equal(0, Assert.Single(taps).Index);
    }

    [Fact]
    public void Down_and_up_within_one_frame_is_still_a_tap()
    {
        // Both events arrive in one update, so the finger is never seen in Fingers between frames,
        // yet the tap must not be lost.
        Step(Frame, Down(0, 100, 100), Up(0, 100, 100));

        Assert.Equal(1, Assert.Single(taps).TapCount);
        Assert.Empty(tracker.Fingers);
    }
}
