/*
 * Drives the autopilot that moves simulated fingers over the fluid, using the TouchAutoPilot on
 * the main camera of a SimScene. A finger travels in segments, from a past the control point b to
 * c, with progress running from 0 to 1, and touches the fluid only during its stroke, given by
 * strokeStart and strokeLength. The tests step frames and compare these lists between frames, or
 * count the velocity splats of the last frame. Movement starts only after a delay of about a
 * second and a half, so most tests let 1.6 seconds or more pass first.
 */
using System.Numerics;
using Veloria.Autopilot;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Tests.Simulation;

namespace Veloria.Tests.Autopilot;

public class TouchAutoPilotTests
{
    /// <summary>
    /// The lift below carries no position, hence its NaN coordinates; it is matched to this touch
    /// by id alone.
    /// </summary>
    static InputEvent Down(int id, float x, float y) => new(InputEventType.Down, id, x, y, 1, PointerKind.Touch);
    static InputEvent Up(int id) => new(InputEventType.Up, id, float.NaN, float.NaN, 0, PointerKind.Touch);

    static SimScene Enabled(int fingers = 3, float speed = 0.3f, Action<JsonNode>? more = null) => SimScene.Build(sections: s =>
    {
        s["Autopilot"]["Enabled"]["current"] = true;
        s["Autopilot"]["Fingers"]["current"] = new JsonObject { ["name"] = fingers + " fingers", ["value"] = fingers };
        s["Autopilot"]["Speed"]["current"] = speed;
        // Runs after the autopilot values are set, so a test can add other sections or override
        // these.
        more?.Invoke(s);
    });

    // The stroke of the finger's current segment lasts the whole segment.
    static void StrokeThroughout(TouchAutoPilot autopilot)
    {
        // Stroke times are fractions of a segment: from 0 with length 1 covers all of it. Without
        // this a finger might be between strokes in the frame a test looks at, and leave no splat.
        // The values last until a finger begins its next segment and draws new ones.
        for (var i = 0; i < autopilot.fingers.Count; i++)
        {
            autopilot.strokeStart[i] = 0;
            autopilot.strokeLength[i] = 1;
        }
    }

    static TouchAutoPilot Autopilot(SimScene scene) => scene.Host.MainCamera!.GetComponent<TouchAutoPilot>()!;

    static int SplatsOfLastFrame(SimScene scene) => scene.Gpu.Draws.LastSplats(velocity: true).Count;

    [Fact]
    public void The_settings_start_it_with_their_fingers_and_speed_and_it_waits_before_moving()
    {
        using var scene = Enabled(fingers: 3, speed: 0.3f).Frame();
        var autopilot = Autopilot(scene);

        Assert.True(autopilot.Enabled);
        Assert.Equal(3, autopilot.fingers.Count);
        Assert.Equal(0.3f, autopilot.speed);
        // Indexes begin at 1, while the real touch in these tests has id 0.
        Assert.Equal([1, 2, 3], autopilot.fingers.Select(f => f.Index));
        var resting = autopilot.fingers.Select(f => f.Position).ToList();

        // The fingers still rest 1.4 seconds after the first frame and have moved 0.2 seconds
        // later, so the delay ends in between.
        scene.Seconds(1.4);
        Assert.Equal(resting, autopilot.fingers.Select(f => f.Position));
        Assert.Equal(0, SplatsOfLastFrame(scene));

        scene.Seconds(0.2);
        Assert.NotEqual(resting, autopilot.fingers.Select(f => f.Position));
    }

    // A preset load and an import refresh the whole section: the running autopilot takes it at once.
    [Theory]
    [InlineData(true, 5, 0.5f)]
    [InlineData(false, 2, 0.2f)]
    public void A_refreshed_section_reaches_the_running_autopilot_whole(bool enabled, int fingers, float speed)
    {
        using var scene = Enabled(fingers: 3, speed: 0.3f).Frame();
        var section = scene.Sections["Autopilot"];
        // Changing the nodes is not enough; refreshAutopilot below carries them over. The second
        // case switches the autopilot off and still expects 2 fingers and speed 0.2, so values
        // must be taken even when it is disabled.
        section["Enabled"]["current"] = enabled;
        section["Fingers"]["current"] = new JsonObject { ["name"] = fingers + " fingers", ["value"] = fingers };
        section["Speed"]["current"] = speed;

        scene.Settings.refreshAutopilot();

        var autopilot = Autopilot(scene);
        Assert.Equal((enabled, fingers, speed), (autopilot.Enabled, autopilot.fingers.Count, autopilot.speed));
    }

    [Fact]
    public void Switched_off_in_the_settings_it_never_touches_the_fluid()
    {
        using var scene = SimScene.Build().Seconds(3);

        // The component exists on the camera even when the setting is off; it is only disabled.
        Assert.False(Autopilot(scene).Enabled);
        Assert.Equal(0, SplatsOfLastFrame(scene));
    }

    [Fact]
    public void Each_segment_starts_where_the_last_ended_and_leaves_the_way_it_arrived()
    {
        using var scene = Enabled(fingers: 2, speed: 1.5f).Seconds(1.6);
        var autopilot = Autopilot(scene);
        var segments = 0;
        var smooth = 0;
        // 600 frames are 10 seconds. At speed 1.5 a segment takes 40 frames, so each finger begins
        // about 15 and the two about 30, inside the range of 20 to 40 checked below.
        for (var frame = 0; frame < 600; frame++)
        {
            // Copies taken before the frame keep the old control and end points for comparison
            // with the new segment.
            var (lastB, lastC) = (autopilot.b.ToList(), autopilot.c.ToList());
            scene.Frame();
            for (var i = 0; i < 2; i++)
            {
                // A changed end point is the sign that a new segment began in this frame.
                if (autopilot.c[i] == lastC[i]) continue;
                segments++;
                Assert.Equal(lastC[i], autopilot.a[i]);
                // The new control point lies along the arrival, or along it turned back from an edge in the way.
                var arrival = Vector2.Normalize(lastC[i] - lastB[i]);
                var leaving = Vector2.Normalize(autopilot.b[i] - autopilot.a[i]);
                // Comparing sizes of X lets a turned direction count as smooth. For unit vectors,
                // (0.6, 0.8) matches (-0.6, -0.8) and also (-0.6, 0.8), since an equal X size
                // means an equal Y size.
                if (Math.Abs(Math.Abs(leaving.X) - Math.Abs(arrival.X)) < 0.01f) smooth++;
                // Progress grows by 1.5 / 60 = 0.025 a frame, so a segment that has just begun is
                // at most two steps in.
                Assert.InRange(autopilot.progress[i], 0, 0.05f);
            }
        }
        Assert.InRange(segments, 2 * 10, 2 * 20);
        // Only a corner with no room either way makes a finger look for another direction.
        Assert.True(smooth >= segments * 0.7, $"{smooth} of {segments} segments went on the way they came");
        Assert.All(autopilot.fingers, f => Assert.InRange(f.Position.X, 0, 1920));
        Assert.All(autopilot.fingers, f => Assert.InRange(f.Position.Y, 0, 1080));
    }

    [Fact]
    public void Within_each_segment_a_finger_strokes_once_for_part_of_the_time_and_fingers_stroke_at_different_moments()
    {
        using var scene = Enabled(fingers: 2, speed: 1f).Seconds(1.6);
        var autopilot = Autopilot(scene);
        var touchingFrames = new List<int>[] { [], [] };
        var starts = new List<float>[] { [], [] };
        var counts = new int[2];
        for (var frame = 0; frame < 600; frame++)
        {
            var previous = autopilot.progress.ToList();
            scene.Frame();
            for (var i = 0; i < 2; i++)
            {
                // Progress only falls when a segment ends and the next begins. This check comes
                // before the count below, so the present frame is counted for the new segment.
                if (autopilot.progress[i] < previous[i])
                {
                    // Only finished segments are recorded, which leaves out the one still running
                    // at the end. The first entry of each finger is skipped later, because
                    // watching began in the middle of that segment and may have missed part of its
                    // stroke.
                    if (counts[i] > 0) touchingFrames[i].Add(counts[i]);
                    counts[i] = 0;
                    starts[i].Add(autopilot.strokeStart[i]);
                }
                if (autopilot.isTouching(i)) counts[i]++;
            }
        }
        // One segment is 60 frames here.
        Assert.All(touchingFrames.SelectMany(f => f.Skip(1)), n => Assert.InRange(n, 60 * TouchAutoPilot.MinStroke - 2, 60 * TouchAutoPilot.MaxStroke + 2));
        Assert.NotEqual(starts[0].Take(5), starts[1].Take(5));
    }

    [Fact]
    public void Its_fingers_splat_like_real_ones_without_shaking_and_not_where_the_menu_lies()
    {
        // Shake is switched on so that the zero _shake below shows the autopilot's touches do not
        // cause it, and not just that the setting is off.
        using var scene = Enabled(fingers: 1, more: s => s["Shake"]["Enabled"]["current"] = true).Seconds(1.6);
        var autopilot = Autopilot(scene);
        StrokeThroughout(autopilot);

        scene.Forget().Frame();
        Assert.Equal(1, SplatsOfLastFrame(scene));
        Assert.Equal(Vector2.Zero, scene.Sim.smat!.Get("_shake").Vector);

        // The whole screen under the menu: the finger still moves, but leaves the fluid alone.
        scene.Ui.Areas.Add((0, 0, 1920, 1080));
        var before = autopilot.fingers[0].Position;
        scene.Forget().Frame();
        Assert.Equal(0, SplatsOfLastFrame(scene));
        Assert.True(autopilot.fingers[0].OverUi);
        Assert.NotEqual(before, autopilot.fingers[0].Position);
    }

    [Fact]
    public void A_real_touch_takes_over_and_the_fingers_move_on_from_where_they_stood_after_it_lifts()
    {
        using var scene = Enabled(fingers: 2).Seconds(2);
        var autopilot = Autopilot(scene);
        // With strokes over the whole segment, a missing splat can only mean that the fingers are
        // held.
        StrokeThroughout(autopilot);
        // One step onto the lengthened strokes: the touch below holds the fingers in the very frame it lands.
        scene.Frame();

        scene.Frame(1, Down(0, 500, 500));
        var held = autopilot.fingers.Select(f => f.Position).ToList();
        scene.Forget().Seconds(1);
        Assert.Equal(held, autopilot.fingers.Select(f => f.Position));
        // Only the real finger stirs.
        Assert.Equal(1, SplatsOfLastFrame(scene));

        scene.Frame(1, Up(0));
        // A tenth of a second before the hand-back time the fingers must still be where the touch
        // stopped them.
        scene.Seconds(TouchAutoPilot.HandBackSeconds - 0.1);
        Assert.Equal(held, autopilot.fingers.Select(f => f.Position));
        // The first frame that moves them again, within 0.2 s.
        var moved = held;
        // Stops at the first frame with movement, so that the distance below measures a single
        // step. Twelve frames are 0.2 seconds, enough to cross the remaining tenth.
        for (var frame = 0; frame < 12 && moved.SequenceEqual(held); frame++)
        {
            scene.Frame();
            moved = autopilot.fingers.Select(f => f.Position).ToList();
        }
        Assert.NotEqual(held, moved);
        // No jump: the first step after the hand-back is a few pixels, as before the touch.
        for (var i = 0; i < 2; i++) Assert.True(Vector2.Distance(held[i], moved[i]) < 60, $"jumped from {held[i]} to {moved[i]}");
    }

    [Fact]
    public void A_pause_set_by_the_scene_delays_the_start_beyond_the_start_delay()
    {
        using var scene = Enabled(fingers: 1);
        // Set before the first frame. At 1.9 seconds the usual delay is over, so only this pause
        // of 2 seconds can still hold the finger; 0.2 seconds more takes it past the end.
        Autopilot(scene).pauseTimer = 2;
        scene.Frame();
        var start = Autopilot(scene).fingers[0].Position;

        scene.Seconds(1.9);
        Assert.Equal(start, Autopilot(scene).fingers[0].Position);
        scene.Seconds(0.2);
        Assert.NotEqual(start, Autopilot(scene).fingers[0].Position);
    }

    [Fact]
    public void It_runs_in_the_wallpaper_scene_too()
    {
        using var scene = SimScene.Build(reduced: true, sections: s => s["Autopilot"]["Enabled"]["current"] = true).Seconds(2);
        var autopilot = Autopilot(scene);
        StrokeThroughout(autopilot);

        scene.Forget().Frame();
        // The number of fingers is left at the section's own value here, so only a minimum is
        // checked.
        Assert.True(SplatsOfLastFrame(scene) >= 1);
    }
}
