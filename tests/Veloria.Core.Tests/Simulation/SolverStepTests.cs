/*
 * Runs whole frames of the simulation against a fake GPU and checks the draws the solver step
 * leaves behind: their order, the targets they read and write, and the uniforms they carry. A test
 * builds a scene with changed settings, runs a frame, calls Forget to drop the commands recorded
 * so far, runs the frame it cares about and picks that frame's draws out with SolverDraws. Forget
 * has to come just before that frame, because SolverDraws starts at the first VORTICITY draw it
 * finds. Many checks follow a texture from the draw that wrote it to the draw that reads it, so
 * they fail when passes change places.
 */
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class SolverStepTests
{
    /// <summary>
    /// Touch positions are window pixels with y counted from the top, while the fluid counts y from
    /// the bottom. On the 1080 pixel high screen a touch at y = 100 therefore gives a splat at 980
    /// / 1080.
    /// </summary>
    static InputEvent Down(int id, float x, float y) => new(InputEventType.Down, id, x, y, 1, PointerKind.Touch);
    static InputEvent Move(int id, float x, float y) => new(InputEventType.Move, id, x, y, 1, PointerKind.Touch);

    /// <summary>
    /// Returns a change to the settings sections, to be handed to SimScene.Build, which makes the
    /// scene with it.
    /// </summary>
    static Action<JsonNode> Borders(string value) => s => s["Fluid"]["Borders"]["current"] = new JsonObject { ["name"] = value, ["value"] = value };

    /// <summary>
    /// SolverDraws stops at the first draw whose pass is not in this set. A new solver pass has to
    /// be added here, or the list ends before it and the tests that index from the end look at the
    /// wrong draws.
    /// </summary>
    static readonly HashSet<string> SolverPasses = ["VORTICITY", "BORDER", "PRESSURE", "ADVECTION"];

    /// <summary>The draws of the last frame's solver step, from its first pass up to the effects.</summary>
    static List<FakeGpuCommand> SolverDraws(SimScene scene) =>
        [.. scene.Gpu.Draws.SkipWhile(d => d.Pass != "VORTICITY").TakeWhile(d => SolverPasses.Contains(d.Pass!))];

    static string Passes(IEnumerable<FakeGpuCommand> draws) => string.Join(" ", draws.Select(d => d.Pass));

    /// <summary>
    /// SweepsInPass is told how many sweeps are done and how many there are, and answers how many
    /// the next pass takes. For 4 sweeps: 0 done gives 1, 1 done gives 2, 3 done gives the 1 that
    /// is left.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 1 })]
    [InlineData(4, new[] { 1, 2, 1 })]
    [InlineData(10, new[] { 1, 2, 2, 2, 2, 1 })]
    public void Every_sweep_runs_once_the_first_alone(int sweeps, int[] passes)
    {
        var inPasses = new List<int>();
        // The step is the answer just added, so the loop ends only if each pass takes at least one
        // sweep; an answer of 0 would keep it running.
        for (var done = 0; done < sweeps; done += inPasses[^1]) inPasses.Add(NavierStokesSim.SweepsInPass(done, sweeps));
        Assert.Equal(passes, inPasses);
    }

    [Fact]
    public void A_frame_without_touches_runs_the_passes_in_order_on_the_right_fields()
    {
        using var scene = SimScene.Build().Frame().Forget().Frame();
        var sim = scene.Sim;
        var draws = SolverDraws(scene);

        // No BORDER pass stands between the two with the default settings. The fixed ending is
        // what lets the checks below take the velocity's advection as [^2] and the dye's as [^1].
        Assert.StartsWith("VORTICITY PRESSURE", Passes(draws));
        Assert.EndsWith("PRESSURE ADVECTION ADVECTION", Passes(draws));
        var vorticity = draws[0];
        // The size of one velocity cell, here 1 / 128 by 1 / 72. The dye's advection is given this
        // one too, not the size of its own texels.
        var velocityTexel = new Vector2(1f / sim.velocity!.width, 1f / sim.velocity.height);
        Assert.StartsWith("velocity", vorticity.Target!.Name);
        Assert.Equal((128, 72, RenderTargetFormat.RGHalf), (vorticity.Target.Width, vorticity.Target.Height, vorticity.Target.Format));
        Assert.Equal(30, vorticity.Uniform("curl").Float);
        Assert.Equal(velocityTexel, vorticity.Uniform("texelSize").Vector);
        Assert.Equal(1f / 60, vorticity.Uniform("dt").Float, 5);

        // Every sweep reads what the one before wrote; the first works out the divergence of the velocity that
        // the vorticity left, and only it scales the last frame's pressure.
        var pressure = draws.Where(d => d.Pass == "PRESSURE").ToList();
        Assert.Equal((128, 72, RenderTargetFormat.RGHalf), (pressure[0].Target!.Width, pressure[0].Target!.Height, pressure[0].Target!.Format));
        Assert.Same(vorticity.Target, pressure[0].Uniform("uVelocity").Texture);
        Assert.Equal(velocityTexel, pressure[0].Uniform("texelSize").Vector);
        // For three passes this is 1, 0, 0. A second pass marked as first would work out the
        // divergence again and scale the pressure again.
        Assert.Equal([1, .. Enumerable.Repeat(0, pressure.Count - 1)], pressure.Select(p => p.Uniform("firstSweep").Int));
        // The first sweep alone, the rest two to a pass: five sweeps in three passes.
        Assert.Equal([1, 2, 2], pressure.Select(p => p.Uniform("sweepsInPass").Int));
        Assert.Equal(5, scene.Settings.PressureIterations);
        // Closes the chain: each pass must read the very target the pass before it wrote, not
        // merely one of the same size.
        for (var i = 1; i < pressure.Count; i++) Assert.Same(pressure[i - 1].Target, pressure[i].Uniform("uPressure").Texture);
        // 0.8 of the last frame's pressure is kept. The later passes must have 1, since 0.8 in
        // each of the three would leave only 0.512.
        Assert.Equal(1 - 0.2f, pressure[0].Uniform("value").Float, 5);
        Assert.All(pressure.Skip(1), p => Assert.Equal(1, p.Uniform("value").Float));

        // The velocity's advection takes the last sweep's pressure gradient out of the velocity as it reads it.
        var (velocityAdvection, dyeAdvection) = (draws[^2], draws[^1]);
        Assert.Same(pressure[^1].Target, velocityAdvection.Uniform("uPressure").Texture);
        Assert.Same(vorticity.Target, velocityAdvection.Uniform("uVelocity").Texture);
        Assert.Same(vorticity.Target, velocityAdvection.Uniform("uSource").Texture);
        Assert.Equal(1, velocityAdvection.Uniform("isVel").Float);
        // The dissipation is 2.2 less the movement durability, so 0.6 here;
        // Movement_durability_sets_the_velocity_dissipation tries other values.
        Assert.Equal(2.2f - 1.6f, velocityAdvection.Uniform("dissipation").Float, 5);
        // The dye moves with the velocity just advected, not with that of the frame's start.
        Assert.Same(velocityAdvection.Target, dyeAdvection.Uniform("uVelocity").Texture);
        Assert.Equal(0, dyeAdvection.Uniform("isVel").Float);
        Assert.Equal(4 - 3.3f, dyeAdvection.Uniform("dissipation").Float, 5);
        Assert.Equal(velocityTexel, dyeAdvection.Uniform("texelSize").Vector);
        Assert.All(new[] { velocityAdvection, dyeAdvection }, a => Assert.Equal(0, a.Uniform("splat").Int));
        Assert.StartsWith("density", dyeAdvection.Target!.Name);
        // Read() gives the target just written, so the two velocity targets were swapped after the
        // advection and the next frame starts from its result.
        Assert.Same(sim.velocity.Read(), velocityAdvection.Target);
    }

    [Fact]
    public void Running_frames_take_no_new_targets()
    {
        using var scene = SimScene.Build().Frame();

        // The first frame's Create commands are forgotten. Ten further frames must then manage
        // with the targets already there; one that took a target without giving it back would show
        // up as a Create.
        scene.Forget().Frame(10);

        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind == FakeGpuCommandKind.Create);
    }

    [Fact]
    public void Three_fingers_carry_their_impulses_in_the_velocity_and_their_colours_in_the_dye()
    {
        // Two fixed colours make the dye's colours predictable, so they can be compared exactly
        // below.
        using var scene = SimScene.Build(sections: s => s["Color"]["Type"]["current"] = new JsonObject { ["name"] = "Two colors", ["value"] = "twoColors" });
        scene.Frame(1, Down(0, 100, 100), Down(1, 500, 300), Down(2, 960, 540));

        // Finger 0 goes right, finger 1 goes down and finger 2 stays where it is, which gives one
        // impulse along each axis and one of zero.
        scene.Forget().Frame(1, Move(0, 196, 100), Move(1, 500, 354), Move(2, 960, 540));

        var velocity = scene.Gpu.Draws.LastSplats(velocity: true);
        var dye = scene.Gpu.Draws.LastSplats(velocity: false);
        Assert.Equal((3, 3), (velocity.Count, dye.Count));
        // The velocity's splats are added inside its advection; each of the dye's is a spot over the pixels it
        // reaches, blended on the dye its advection just wrote.
        Assert.All(velocity, s => Assert.Equal((null, 1, 3), (s.Draw.Blend, s.Draw.Uniform("splat").Int, s.Draw.Uniform("splatCount").Int)));
        Assert.All(dye, s => Assert.Equal((BlendMode.Over, 2, scene.Sim.density!.Read()), (s.Draw.Blend, s.Draw.Uniform("splatsOnly").Int, (IRenderTarget)s.Draw.Target!)));
        // 96 px of 1920 to the right, 54 px of 1080 downwards (up in the fluid), with "Splat Force" 120.
        Assert.Equal(new Vector2(96f / 1920 * 120 * -50, 0), velocity[0].Impulse);
        Assert.Equal(new Vector2(0, -54f / 1080 * 120 * -50), velocity[1].Impulse);
        // A finger that rests still lays a splat. It adds no velocity, but its colour goes into
        // the dye.
        Assert.Equal(Vector2.Zero, velocity[2].Impulse);
        var v = velocity[0].Draw;
        Assert.Equal((0, 1f, 0, 0), (v.Uniform("densitySplash").Int, v.Uniform("_SplatIntensity").Float, v.Uniform("colorUsed").Int, v.Uniform("brightColor").Int));
        Assert.Equal(new Vector2(0.5f, 0.5f), dye[2].TargetPoint);
        // The splat lies where the finger is now, not where it came from: x = 196, and y = 1080 -
        // 100 = 980.
        Assert.Equal(new Vector2(196f / 1920, 980f / 1080), dye[0].TargetPoint);
        Assert.Equal(0.4f / 100, dye[1].Radius, 6);
        Assert.Equal(velocity.Select(s => s.TargetPoint), dye.Select(s => s.TargetPoint));
        HtmlColor.TryParse("#00E5FF", out var first);
        HtmlColor.TryParse("#FF2E88", out var second);
        // The two colours take turns from splat to splat.
        Assert.Equal([second, first, second], dye.Select(s => s.Color));
        var d = dye[0].Draw;
        Assert.Equal(1, d.Uniform("densitySplash").Int);
        Assert.Equal(1, d.Uniform("landscape").Float);
        Assert.Equal(1920f / 1080, d.Uniform("aspectRatio").Float, 5);
        // The solver step uses up the queued splats within the frame; left in the lists, they
        // would be laid on again in the next one.
        Assert.Empty(scene.Sim.targetPointAct);
        Assert.Empty(scene.Sim.splatColor);
    }

    [Theory]
    [InlineData("Normal", 0)]
    [InlineData("Additive", 1)]
    [InlineData("Lighter Color", 2)]
    public void Color_mixing_reaches_both_advections(string mixing, int brightColor)
    {
        // "Lighter Color" also changes how the dye gets its splats: they go inside its advection
        // instead of being drawn as spots after it, as LastSplats takes into account.
        using var scene = SimScene.Build(sections: s => s["Color"]["Color mixing"]["current"] = new JsonObject { ["name"] = mixing, ["value"] = mixing });

        scene.Frame().Forget().Frame(1, Down(0, 10, 10));

        var draws = SolverDraws(scene);
        Assert.All(draws[^2..], a => Assert.Equal(brightColor, a.Uniform("brightColor").Int));
    }

    [Fact]
    public void Velocity_splats_and_lighter_color_ones_beyond_one_draws_share_go_into_further_draws_that_only_add_them()
    {
        using var scene = SimScene.Build(sections: s => s["Color"]["Color mixing"]["current"] = new JsonObject { ["name"] = "Lighter Color", ["value"] = "Lighter Color" }).Frame();
        var sim = scene.Sim;
        // The splats are put straight into the queue, without touches. The four lists belong
        // together by index, so each splat needs an entry in all of them. Every value is made from
        // i, which lets the checks below tell which splat ended up where.
        for (var i = 0; i < 20; i++)
        {
            sim.targetPointAct.Add(new Vector2(i / 20f, 0.5f));
            sim.splatDelta.Add(new Vector2(0, i));
            sim.splatRadius.Add(i / 1000f);
            sim.splatColor.Add(new Vector4(i));
        }

        scene.Forget().Frame();

        var advections = SolverDraws(scene).Where(d => d.Pass == "ADVECTION").ToList();
        // One draw takes 16 splats, so 20 become 16 and 4. Both velocity draws come before the
        // dye's, and only the second of each pair has splatsOnly set, as advecting twice would
        // move the field twice.
        Assert.Equal([(16, 0), (4, 1), (16, 0), (4, 1)], advections.Select(a => (a.Uniform("splatCount").Int, a.Uniform("splatsOnly").Int)));
        // Entry 3 of the second draw is splat 16 + 3 = 19.
        Assert.Equal(new Vector2(0, 19), advections[1].Impulse(3));
        // The dye has to read the velocity with all 20 splats in it, so the second velocity draw's
        // target and not the first's.
        Assert.Same(advections[1].Target, advections[2].Uniform("uVelocity").Texture);
        var dye = advections.Where(a => a.Uniform("isVel").Float == 0).ToList();
        // The arrays are cut to the 4 splats left; none of the 16 from the draw before remain
        // behind them.
        Assert.Equal(4, dye[1].Entries());
        Assert.Equal(new Vector2(16 / 20f, 0.5f), dye[1].TargetPoint(0));
        Assert.Equal(new Vector4(19), dye[1].Color(3));
        Assert.Equal(0.015f, dye[0].Radius(15));
        // A further draw reads what the draw before it wrote.
        Assert.Same(dye[0].Target, dye[1].Uniform("uSource").Texture);
        Assert.Equal(20, scene.Gpu.Draws.LastSplats(velocity: false).Count);
        Assert.Empty(sim.splatRadius);
    }

    [Theory]
    [InlineData("Walls", "")]
    [InlineData("No walls", "BORDER:velocity:1")]
    [InlineData("Connected", "BORDER:density:0 BORDER:velocity:0")]
    public void Borders_choose_which_fields_get_the_border_pass(string borders, string expected)
    {
        using var scene = SimScene.Build(sections: Borders(borders)).Frame().Forget().Frame();

        // Cuts the last character off the target's name, which tells the two targets of one field
        // apart, so the result does not depend on which of them was written.
        var border = SolverDraws(scene).Where(d => d.Pass == "BORDER")
            .Select(d => $"BORDER:{d.Target!.Name[..^1]}:{d.Uniform("noWalls").Float}");
        Assert.Equal(expected, string.Join(" ", border));
        var firstSweep = SolverDraws(scene).First(d => d.Pass == "PRESSURE");
        // The pressure pass knows only walls or no walls: "Connected" counts as no walls here,
        // although its border pass runs with noWalls at 0.
        Assert.Equal(borders == "Walls" ? 0 : 1, firstSweep.Uniform("_NoWalls").Float);
        // The divergence comes from the velocity after the border pass changed it, not from the one before.
        var velocityBefore = SolverDraws(scene).Last(d => d.Pass is "VORTICITY" or "BORDER" && d.Target!.Name.StartsWith("velocity", StringComparison.Ordinal));
        Assert.Equal(borders == "Walls" ? "VORTICITY" : "BORDER", velocityBefore.Pass);
        Assert.Same(velocityBefore.Target, firstSweep.Uniform("uVelocity").Texture);
    }

    [Fact]
    public void Connected_borders_blend_the_dye_over_one_velocity_cell()
    {
        using var scene = SimScene.Build(sections: Borders("Connected")).Frame().Forget().Frame();

        // With connected borders the dye's border pass comes before the velocity's, so the first
        // BORDER draw is the dye's.
        var dyeBorder = SolverDraws(scene).First(d => d.Pass == "BORDER");
        Assert.Equal(new Vector2(1f / 128, 1f / 72), dyeBorder.Uniform("texelSize").Vector);
    }

    [Fact]
    public void Without_pressure_sweeps_no_pressure_pass_runs_and_no_target_is_left_taken()
    {
        using var scene = SimScene.Build();
        scene.Settings.PressureIterations = 0;
        scene.Frame().Forget().Frame();

        Assert.Equal("VORTICITY ADVECTION ADVECTION", Passes(SolverDraws(scene)));
        // One more frame is needed to see a leak: a target the frame before had not given back
        // would have to be replaced by a new one here.
        scene.Forget().Frame();
        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind == FakeGpuCommandKind.Create);
    }

    /// <summary>
    /// The share kept is 1 less the durability. At 1 the sweeps start from no pressure at all, at 0
    /// they start from the whole of the last frame's.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void Force_durability_decides_how_much_pressure_the_first_iteration_keeps(float durability, float kept)
    {
        using var scene = SimScene.Build(sections: s => s["Fluid"]["Force durability"]["current"] = durability).Frame().Forget().Frame();

        Assert.Equal(kept, SolverDraws(scene).First(d => d.Pass == "PRESSURE").Uniform("value").Float);
    }

    /// <summary>
    /// Works as 2.2 less the durability: 0.2 gives 2.0 and 2 gives 0.2, so a higher durability
    /// makes the movement fade more slowly. Without touches no splat draws follow, which is why
    /// [^2] is the velocity's advection.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 2.0f)]
    [InlineData(2f, 0.2f)]
    public void Movement_durability_sets_the_velocity_dissipation(float durability, float dissipation)
    {
        using var scene = SimScene.Build(sections: s => s["Fluid"]["Movement durability"]["current"] = durability).Frame().Forget().Frame();

        Assert.Equal(dissipation, SolverDraws(scene)[^2].Uniform("dissipation").Float, 5);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Warp_switches_the_velocity_advection(bool warp, float expected)
    {
        using var scene = SimScene.Build(sections: s => s["Fluid"]["Warp"]["current"] = warp).Frame().Forget().Frame();

        Assert.Equal(expected, SolverDraws(scene)[^2].Uniform("warp").Float);
    }

    [Fact]
    public void The_reactive_background_is_carried_by_the_same_advection_after_the_dye()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            SimScene.SetBackground(s, "Image");
            s["Background"]["Reactive"]["current"] = true;
        }).Frame().Forget();
        scene.Frame(1, Down(0, 10, 10));

        // The splat's spots lie on the velocity and the dye, not on the background.
        var advections = scene.Gpu.Draws.Where(d => d.Pass == "ADVECTION" && d.Area == null).ToList();
        Assert.Equal(3, advections.Count);
        Assert.DoesNotContain(scene.Gpu.Draws, d => d.Area != null && d.Target!.Name.StartsWith("background"));
        var background = advections[2];
        Assert.Equal("background", background.Target!.Name[..^1]);
        Assert.Equal(1, background.Uniform("isBackground").Float);
        // Like the dye, the background moves with the velocity this frame has just advected.
        Assert.Same(advections[0].Target, background.Uniform("uVelocity").Texture);
        Assert.Equal(0, advections[1].Uniform("isBackground").Float);
    }

    [Fact]
    public void A_rebuild_frame_runs_no_solver_and_drops_the_pending_splats()
    {
        using var scene = SimScene.Build().Frame();
        // The new width no longer fits the targets, so the next frame rebuilds them instead of
        // running the solver.
        scene.Screen.Width = 1280;

        scene.Forget().Frame(1, Down(0, 10, 10));

        Assert.DoesNotContain(scene.Gpu.Draws, d => d.Pass == "ADVECTION");
        // No solver step ran to use up the finger's splat, so the rebuild itself must have dropped
        // it. Otherwise it would turn up in the first frame on the new targets.
        Assert.Empty(scene.Sim.splatDelta);
    }
}
