/*
 * Checks how touches, taps, bursts, hits and the tilt of the device turn into splats, and what
 * else a touch does to the menu button and the shake. Some tests call the simulation's methods
 * directly and read the queued splats from its lists; this must happen before the next frame,
 * whose solver step empties them. Others send input events through a frame and read the splats
 * back from the recorded draws with LastSplats. The numbers rest on a 1920 × 1080 screen, a splat
 * radius of 0.4 / 100 and a splat force of 120.
 */
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class SplatTests
{
    /// <summary>
    /// The pressure matters only to the tests with "Force Touch" on. Events count y from the top of
    /// the window, unlike the positions of a Finger, which count it from the bottom.
    /// </summary>
    static InputEvent Down(int id, float x, float y, float pressure = 1) => new(InputEventType.Down, id, x, y, pressure, PointerKind.Touch);
    static InputEvent Move(int id, float x, float y, float pressure = 1) => new(InputEventType.Move, id, x, y, pressure, PointerKind.Touch);
    static InputEvent Up(int id, float x, float y) => new(InputEventType.Up, id, x, y, 0, PointerKind.Touch);

    /// <summary>
    /// A third of the pressure, held between 0.2 and 1. A pressure of 6 would give 2 and is cut to
    /// 1; 0.3 would give 0.1 and is raised to 0.2, as are zero and negative pressures, so a splat
    /// never shrinks to nothing.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f)]
    [InlineData(0.3f, 0.2f)]
    [InlineData(0f, 0.2f)]
    [InlineData(-1f, 0.2f)]
    [InlineData(1.5f, 0.5f)]
    public void Force_touch_scales_the_radius_by_a_third_of_the_pressure(float pressure, float factor)
    {
        Assert.Equal(factor, NavierStokesSim.ForceTouchFactor(pressure), 6);

        using var scene = SimScene.Build(sections: s => s["Device"]["Force Touch"]["current"] = true).Frame();
        // Only queues the splat. No frame runs before the radius is read, so the last entry is the
        // one just added; for a pressure of 1.5 it is 0.004 × 0.5 = 0.002.
        scene.Sim.velocitySplash(new Finger { Pressure = pressure });
        Assert.Equal(0.4f / 100 * factor, scene.Sim.splatRadius[^1], 6);
    }

    /// <summary>
    /// A pressure of 0 would shrink the radius to a fifth with "Force Touch" on. Here the full
    /// 0.004 must remain.
    /// </summary>
    [Fact]
    public void Without_force_touch_the_pressure_does_not_matter()
    {
        using var scene = SimScene.Build().Frame();

        scene.Sim.velocitySplash(new Finger { Pressure = 0 });

        Assert.Equal(0.4f / 100, scene.Sim.splatRadius[^1], 6);
    }

    /// <summary>Worked by hand from the folding's steps (θ starts at 5, step = 3.1415 ÷ S), on a 1920 × 1080 screen.</summary>
    public static TheoryData<float, float, float, bool, float, float> Foldings => new()
    {
        // S = 0: the point itself.
        { 0f, 0.8f, 0.3f, true, 0.8f, 0.3f },
        // S = 3: three passes and the last one again at θ = 5 + 3 × step.
        { 3f, 0.8f, 0.3f, true, 0.1905668f, 0.2575666f },
        // S = 2.5: also three passes; the last one at θ = 5 + 2.5 × step.
        { 2.5f, 0.8f, 0.3f, true, 0.1997082f, 0.2505451f },
        // Portrait: y is multiplied by the aspect instead.
        { 3f, 0.3f, 0.8f, false, 0.2000988f, 0.5332963f },
    };

    /// <summary>
    /// Fold works on points given as shares of the screen. The aspect stays 1920 / 1080 in portrait
    /// as well, and only the flag says which axis it stretches.
    /// </summary>
    [Theory]
    [MemberData(nameof(Foldings))]
    public void The_kaleidoscope_folds_a_touch_into_its_first_segment(float segments, float x, float y, bool landscape, float foldedX, float foldedY)
    {
        var folded = Kaleidoscope.Fold(new Vector2(x, y), segments, 1920f / 1080, landscape);

        Assert.Equal(foldedX, folded.X, 5);
        Assert.Equal(foldedY, folded.Y, 5);
    }

    [Fact]
    public void With_segments_the_splat_aims_at_the_folded_point()
    {
        using var scene = SimScene.Build(sections: s => s["Kaleidoscope"]["Segments"]["current"] = 3f).Frame();

        // The position becomes the share (0.8, 0.3) without turning y round. The expected point
        // comes from Fold itself, whose numbers the theory above checks.
        scene.Sim.velocitySplash(new Finger { Position = new Vector2(0.8f * 1920, 0.3f * 1080) });

        Assert.Equal(Kaleidoscope.Fold(new Vector2(0.8f, 0.3f), 3, 1920f / 1080, true), scene.Sim.targetPointAct[^1]);
    }

    [Fact]
    public void A_single_tap_splashes_once_with_a_random_throw_of_up_to_a_tenth_of_the_screen()
    {
        using var scene = SimScene.Build().Frame();

        // Down and up arrive in the same frame, so the finger has no drag of its own and the throw
        // must come from the random offset.
        scene.Forget().Frame(1, Down(0, 500, 500), Up(0, 500, 500));

        var velocity = scene.Gpu.Draws.LastSplats(velocity: true);
        Assert.Single(velocity);
        // The throw is the random offset's reverse, scaled as a drag would be.
        var impulse = velocity[0].Impulse;
        // Undoes offset / screen × 120 × -50 and then turns the sign. An impulse of -600 in x is
        // 0.1 of the width, 192 pixels, and so an offset of -192.
        var offset = new Vector2(impulse.X / (120 * -50) * 1920, impulse.Y / (120 * -50) * 1080) * -1;
        // Offsets are whole pixels from -192 to 191. The extra half pixel allows for rounding on
        // the way through the impulse and back.
        Assert.InRange(offset.X, -192, 191.5f);
        Assert.InRange(offset.Y, -108, 107.5f);
        Assert.Equal(new Vector2(500f / 1920, 580f / 1080), velocity[0].TargetPoint);

        // The tap must not go on splashing: a frame later nothing is laid on.
        scene.Forget().Frame();
        Assert.Empty(scene.Gpu.Draws.LastSplats(velocity: true));
    }

    [Fact]
    public void A_triple_tap_explodes_once_per_guard_time()
    {
        using var scene = SimScene.Build().Seconds(1);
        var splats = new List<int>();
        void TapFrame()
        {
            scene.Frame(1, Down(0, 500, 500), Up(0, 500, 500));
            // Read before the six idle frames, since LastSplats looks at the last whole advection
            // and would find one without splats after them.
            splats.Add(scene.Gpu.Draws.LastSplats(velocity: false).Count);
            scene.Frame(6);
        }

        // The taps are 7 frames apart, close enough to be counted as one row of taps. Tap 6 comes
        // 21 frames after the explosion but has a count of 6, not 3.
        for (var i = 0; i < 6; i++) TapFrame();

        // Taps 1 and 2 splash, tap 3 explodes, taps 4 and 5 (counts 4, 5) splash again; tap 6 is no triple.
        Assert.Equal([1, 1, 10, 1, 1, 1], splats);
    }

    [Fact]
    public void A_second_triple_tap_within_the_guard_time_does_nothing()
    {
        using var scene = SimScene.Build().Seconds(1);
        var triple = new Finger { TapCount = 3 };

        scene.Sim.tap(triple);
        // The count is taken now because the frames that follow empty the list.
        var first = scene.Sim.splatDelta.Count;
        // 20 frames are a third of a second, which is still within the guard time. They also clear
        // the first explosion, so whatever is in the list afterwards comes from the second tap.
        scene.Frame(20);
        scene.Sim.tap(triple);

        Assert.Equal(NavierStokesSim.ExplosionFingers, first);
        // The second triple tap is swallowed whole: it does not even leave the single splash of a
        // normal tap.
        Assert.Empty(scene.Sim.splatDelta);
    }

    [Fact]
    public void Explosion_fingers_land_on_whole_pixels_of_the_screen()
    {
        using var scene = SimScene.Build().Seconds(1);

        scene.Sim.initialSplat(sound: false);

        Assert.Equal(10, scene.Sim.targetPointAct.Count);
        Assert.All(scene.Sim.targetPointAct, p =>
        {
            // The last pixel is 1919 and not 1920. The extra 0.001 covers the rounding from
            // dividing by the width and multiplying by it again.
            Assert.InRange(p.X * 1920, 0, 1919.001f);
            Assert.InRange(p.Y * 1080, 0, 1079.001f);
            Assert.Equal(MathF.Round(p.X * 1920), p.X * 1920, 2);
        });
    }

    [Fact]
    public void Random_splat_vectors_stay_within_a_tenth_of_the_screen()
    {
        using var scene = SimScene.Build().Frame();

        var vectors = Enumerable.Range(0, 2000).Select(_ => scene.Sim.getRandomSplatVector()).ToList();

        Assert.All(vectors, v =>
        {
            Assert.InRange(v.X, -192, 191);
            Assert.InRange(v.Y, -108, 107);
            Assert.Equal(MathF.Round(v.X), v.X);
        });
        // The range alone would also pass if all vectors were zero. With even chances about a
        // ninth of them lie below -150 and an eighth above 80, so 2000 draws without one are out
        // of the question.
        Assert.Contains(vectors, v => v.X < -150);
        Assert.Contains(vectors, v => v.Y > 80);
    }

    [Fact]
    public void A_burst_queues_each_fingers_second_splat_a_frame_later_after_its_delay()
    {
        using var scene = SimScene.Build().Frame();

        scene.Sim.initialSplat(sound: false, count: 3, startPosition: new Vector2(960, 540), direction: new Vector2(1, 0), intensity: 50);
        // A copy, since the frames below empty the list. It holds finger 1's first splat only; the
        // other fingers are still waiting.
        var now = scene.Sim.splatDelta.ToList();
        var perFrame = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            scene.Frame();
            perFrame.Add(scene.Gpu.Draws.LastSplats(velocity: true).Count);
        }

        // Thrown back along the direction: the last position lies 50 px to the right.
        Assert.Equal([new Vector2(-50f / 1920 * 120 * -50, 0)], now);
        // Finger 1 at once; fingers 2 and 3 after 0.01 and 0.02 s, resumed after the solver of the frame that reaches it.
        // Each second splat comes at the end of the frame of its first.
        Assert.Equal([1, 3, 2, 0], perFrame);
    }

    [Fact]
    public void A_hit_throws_ten_splats_along_one_line_from_the_middle()
    {
        using var scene = SimScene.Build(sections: s => s["Music"]["Size"]["current"] = 1f).Frame();

        scene.Sim.hitSplash(sound: false, intensity: 2);

        var points = scene.Sim.targetPointAct;
        Assert.Equal(10, points.Count);
        Assert.Equal(new Vector2(0.5f, 0.5f), points[0]);
        // Evenly spaced along one direction.
        var step = points[1] - points[0];
        for (var k = 2; k < 10; k++) Assert.True(Vector2.Distance(points[0] + step * k, points[k]) < 1e-5f, $"point {k}: {points[k]}");
    }

    [Fact]
    public void A_double_tap_with_tap_menu_shows_the_menu_button_for_two_and_a_half_seconds()
    {
        using var scene = SimScene.Build(sections: s => s["Others"]["Tap menu"]["current"] = true).Frame();
        Assert.False(scene.MenuButton.ActiveSelf);

        scene.Sim.tap(new Finger { TapCount = 2 });
        Assert.True(scene.MenuButton.ActiveSelf);
        // 2.4 s lie just before the end of the two and a half seconds and the next 0.2 s just
        // after it, so a timer that is clearly too short or too long fails.
        scene.Seconds(2.4);
        Assert.True(scene.MenuButton.ActiveSelf);
        scene.Seconds(0.2);
        Assert.False(scene.MenuButton.ActiveSelf);

        // A second double tap while the button shows hides it again at once, without waiting for
        // the time to run out.
        scene.Sim.tap(new Finger { TapCount = 2 });
        scene.Sim.tap(new Finger { TapCount = 2 });
        Assert.False(scene.MenuButton.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_without_tap_menu_only_splashes()
    {
        using var scene = SimScene.Build().Frame();
        // Hidden by hand first, so that a button showing at the end could only come from the tap.
        scene.MenuButton.SetActive(false);

        scene.Sim.tap(new Finger { TapCount = 2 });

        Assert.False(scene.MenuButton.ActiveSelf);
        Assert.Single(scene.Sim.splatDelta);
    }

    // The menu covers the left 400 pixels of the window.
    [Theory]
    [InlineData("down on the fluid, dragged under the menu: it goes on stirring", 900, 100, true)]
    [InlineData("down on the menu, dragged onto the fluid: it never stirs", 100, 900, false)]
    public void A_drag_stirs_or_not_as_it_came_down_wherever_it_moves(string drag, float fromX, float toX, bool stirs)
    {
        using var scene = SimScene.Build().Frame();
        scene.Ui.Areas.Add((0, 0, 400, 1080));

        // The first move goes to x = 500, which is on the fluid in both cases. Only the last move,
        // after Forget, is judged.
        scene.Frame(1, Down(0, fromX, 500)).Frame(1, Move(0, (fromX + toX) / 2, 500));
        scene.Forget().Frame(1, Move(0, toX, 500));

        // Where the finger came down decides, not where it is now. The text only serves as the
        // message when the check fails.
        Assert.True(stirs == (scene.Gpu.Draws.LastSplats(velocity: true).Count == 1), drag);
    }

    [Fact]
    public void Fingers_on_the_menu_neither_stir_nor_hide_the_menu_button()
    {
        using var scene = SimScene.Build().Frame();
        scene.Ui.Areas.Add((0, 0, 400, 1080));

        scene.Forget().Frame(1, Down(0, 100, 100)).Frame(1, Move(0, 150, 100));
        // Long enough for the button to have been hidden if the finger counted as one on the
        // fluid.
        scene.Seconds(2);

        Assert.Empty(scene.Gpu.Draws.LastSplats(velocity: true));
        Assert.True(scene.MenuButton.ActiveSelf);

        // Another finger on the fluid while the first stays on the menu: it stirs, the button stays.
        scene.Frame(1, Down(1, 900, 100));
        Assert.Single(scene.Gpu.Draws.LastSplats(velocity: true));
        scene.Frame(3);
        Assert.True(scene.MenuButton.ActiveSelf);

        // With finger 0 gone, only finger 1 on the fluid is left, and now the button does hide. So
        // it was the finger on the menu that held it.
        scene.Frame(1, Up(0, 150, 100)).Frame(3);
        Assert.False(scene.MenuButton.ActiveSelf);
    }

    [Fact]
    public void Shake_follows_a_real_fingers_motion_and_stops_when_no_finger_is_down()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            s["Shake"]["Enabled"]["current"] = true;
            s["Shake"]["Intensity"]["current"] = 0.5f;
        }).Frame();
        scene.Frame(1, Down(0, 100, 100)).Frame(1, Move(0, 160, 70));

        // 0.7 for an intensity of 0.5; a higher intensity makes the divisor smaller and the shake
        // stronger.
        var f = 1.1f - 0.5f + 0.1f;
        // The finger went 60 pixels right and 30 up, as y falls from 100 to 70 in the window. That
        // gives 60 / 3780 and 30 / 6720.
        Assert.Equal(new Vector2(60 / (f * 5 * 1080), 30 / (f * 5 * 1920)), scene.Sim.smat!.Get("_shake").Vector);

        // A splat of the autopilot moves by 10 pixels on each axis here, yet the shake must keep
        // the value the real finger gave it.
        scene.Sim.Splat(new Finger { Position = new Vector2(10, 10), LastPosition = Vector2.Zero }, NavierStokesSim.SplatDefault, autopilot: true);
        Assert.Equal(new Vector2(60 / (f * 5 * 1080), 30 / (f * 5 * 1920)), scene.Sim.smat.Get("_shake").Vector);

        scene.Frame(1, Up(0, 160, 70)).Frame(2);
        Assert.Equal(Vector2.Zero, scene.Sim.smat.Get("_shake").Vector);
    }

    [Fact]
    public void Splats_asked_for_while_the_targets_are_rebuilt_are_dropped()
    {
        using var scene = SimScene.Build().Frame();
        // Set by hand to stand in the middle of a rebuild, without changing the screen.
        scene.Sim.changingRes = true;

        scene.Sim.velocitySplash(new Finger());

        Assert.Empty(scene.Sim.splatDelta);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_tilt_pushes_the_velocity_before_the_solver_only_with_the_gyrosensor(bool gyro, int pushes)
    {
        using var scene = SimScene.Build(sections: s =>
        {
            s["Device"]["Gyrosensor"]["current"] = gyro;
            s["Device"]["Gyro force"]["current"] = 2f;
        }).Frame();
        scene.Input.Acceleration = (0.5f, -1, 0);

        scene.Forget().Frame();

        var draws = scene.Gpu.Draws.ToList();
        Assert.Equal(pushes, draws.Count(d => d.Pass == "SPLAT"));
        // Without the sensor there is no push whose place and uniforms could be checked.
        if (pushes == 0) return;
        var push = draws[0];
        Assert.Equal("SPLAT", push.Pass);
        Assert.Equal("VORTICITY", draws[1].Pass);
        // The solver must start from the pushed velocity, or the tilt would have no effect in this
        // frame.
        Assert.Same(push.Target, draws[1].Uniform("uVelocity").Texture);
        // Each axis is the acceleration × -0.5 × the gyro force of 2 × 120, so (-60, 120). The z
        // axis plays no part.
        Assert.Equal(new Vector2(0.5f * -0.5f * 2 * 120, -1 * -0.5f * 2 * 120), push.Uniform("color").Vector);
        Assert.Equal(new Vector2(0.5f, 0.5f), push.Uniform("targetPoint").Vector);
        // Ten times the radius of a finger's splat, laid on the middle of the screen.
        Assert.Equal(0.4f / 10, push.Uniform("radius").Float, 6);
        Assert.Equal(1, push.Uniform("_SplatIntensity").Float);
        Assert.Equal(1, push.Uniform("landscape").Float);
    }

    [Fact]
    public void A_splat_failure_names_what_was_missing()
    {
        // This gradient setting makes the splash fail while it is putting the splat together.
        using var scene = SimScene.Build(sections: s => s["Color"]["Gradient"]["current"] = new JsonObject { ["index"] = "8" }).Frame();

        var error = Assert.Throws<CustomException>(() => scene.Sim.velocitySplash(new Finger()));

        Assert.Equal("While velocity splash a problem occuredFalseFalse" + scene.Sim.passSplat, error.Message);
        // The failure must not leave half a splat behind: a delta without its partners in the
        // other lists would put them out of step.
        Assert.Empty(scene.Sim.splatDelta);
    }
}
