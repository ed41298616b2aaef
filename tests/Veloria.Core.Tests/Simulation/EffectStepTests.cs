/*
 * Runs the simulation on a fake GPU and reads the recorded draws to check the effect steps between
 * the solver and the display: their order, target sizes and formats, which texture each pass
 * reads, and when targets are created and freed. On sets the effect switches while a scene is
 * built, and EffectDraws cuts the last frame down to what follows the solver. Many tests run a
 * frame, call Forget and run another, so that the first creation of targets stays out of the
 * commands they judge. Textures are compared by reference, which proves that one pass reads
 * exactly what another wrote.
 */
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Simulation.Effects;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class EffectStepTests
{
    /// <summary>
    /// On writes these switches and no others, so an effect missing from this list keeps its
    /// default in the tests.
    /// </summary>
    static readonly string[] Switches =
    [
        "Motion/Enabled", "Particles/Enabled", "Bloom/Enabled", "Sunrays/Enabled", "Chromatic Abb./Enabled", "Pixelation/Enabled",
    ];

    /// <summary>
    /// Writes true for the switches named and false for the rest of the list, so a test does not
    /// lean on defaults: On() turns all six off. A name that is not in Switches has no effect and
    /// raises no error.
    /// </summary>
    static Action<JsonNode> On(params string[] switches) => s =>
    {
        foreach (var name in Switches)
        {
            var (section, parameter) = (name.Split('/')[0], name.Split('/')[1]);
            s[section][parameter]["current"] = switches.Contains(name);
        }
    };

    /// <summary>
    /// These names mark where the solver ends. If the solver gained a later pass under a new name,
    /// that pass would show up among the effect draws and shift the indices the tests use.
    /// </summary>
    static readonly HashSet<string> SolverPasses = ["VORTICITY", "BORDER", "PRESSURE", "ADVECTION", "SPLAT", "SETIMAGE"];

    /// <summary>The draws of the last frame after the solver: the effect steps and the display.</summary>
    static List<FakeGpuCommand> EffectDraws(SimScene scene)
    {
        // The last solver pass belongs to the newest frame, so earlier frames fall away even
        // without Forget. With no solver pass recorded the index is -1, and skipping 0 keeps all
        // draws.
        var draws = scene.Gpu.Draws.ToList();
        return [.. draws.Skip(draws.FindLastIndex(d => SolverPasses.Contains(d.Pass!)) + 1)];
    }

    static string Passes(IEnumerable<FakeGpuCommand> draws) => string.Join(" ", draws.Select(d => d.Pass));

    static string Sizes(IEnumerable<FakeGpuCommand> draws) => string.Join(" ", draws.Select(d => $"{d.Target!.Width}x{d.Target.Height}"));

    [Fact]
    public void With_every_effect_on_the_steps_run_in_their_order_before_the_display()
    {
        using var scene = SimScene.Build(sections: On(Switches)).Frame().Forget().Frame();

        // BLOOM_FINAL_SHADER appears twice: first it mixes the particles with their glow, then it
        // ends the bloom. The three blurs between prefilter and final are one step down and two
        // back up.
        Assert.Equal(
            "MOTION PARTICLES BLOOM_FINAL_SHADER " +
            "BLOOM_PREFILTER_SHADER" + string.Concat(Enumerable.Repeat(" BLOOM_BLUR_SHADER", 3)) + " BLOOM_FINAL_SHADER " +
            "SUNRAY_MASK SUNRAY_SHADER BLUR FLAREFINAL DISPLAY",
            Passes(EffectDraws(scene)));
    }

    [Fact]
    public void Without_effects_the_display_alone_follows_the_solver()
    {
        using var scene = SimScene.Build(sections: On()).Frame().Forget().Frame();

        Assert.Equal("DISPLAY", Passes(EffectDraws(scene)));
        // No layer was drawn, so the display reads the dye itself.
        Assert.Same(scene.Sim.density!.Read(), EffectDraws(scene)[0].Uniform("uSource").Texture);
    }

    /// <summary>
    /// In the first case the prefilter is 128x72 and one down step draws a quarter of it, 32x18.
    /// The next levels, 8x4 and 2x1, get no down draw: the first up step works them out while
    /// drawing at 8x4, and the second up step draws at 32x18. With "Spotlight" the smallest level
    /// is 4x2, half of 8x4 instead of a quarter.
    /// </summary>
    [Theory]
    // A quarter of the size per step, in the screen's shape; "Spotlight" ends on a halving step to 4 wide. The two
    // smallest levels are worked out inside the up step at the larger one's size, which names both.
    [InlineData(1920, 1080, false, "32x18", "8x4 32x18", "8x4 2x1")]
    [InlineData(1920, 1080, true, "32x18", "8x4 32x18", "8x4 4x2")]
    [InlineData(1080, 1920, false, "18x32", "4x8 18x32", "4x8 1x2")]
    public void Bloom_goes_down_to_two_or_with_spotlight_to_four_wide_and_back_up(int width, int height, bool spotlight, string down, string up, string folded)
    {
        using var scene = SimScene.Build(width, height, s =>
        {
            On("Bloom/Enabled")(s);
            s["Bloom"]["Spotlight"]["current"] = spotlight;
            s["Bloom"]["Threshold"]["current"] = 0.45f;
            s["Bloom"]["Intensity"]["current"] = 1.3f;
        }).Frame().Forget().Frame();
        var draws = EffectDraws(scene);
        var blurs = draws.Where(d => d.Pass == "BLOOM_BLUR_SHADER").ToList();
        var downs = blurs.Where(d => d.Uniform("down").Int == 1).ToList();
        var ups = blurs.Where(d => d.Uniform("down").Int == 0).ToList();
        // The prefilter is draw 0 and the blurs follow without a gap, so the final sits just after
        // them: with three blurs, at index 4.
        var (prefilter, final) = (draws[0], draws[blurs.Count + 1]);

        Assert.Equal((down, up), (Sizes(downs), Sizes(ups)));
        string Size(System.Numerics.Vector2 v) => $"{v.X}x{v.Y}";
        // foldedSize equals the size this step draws at, and smallestSize is the level below it,
        // which has no target of its own.
        Assert.Equal((1, folded), (ups[0].Uniform("folded").Int, Size(ups[0].Uniform("foldedSize").Vector) + " " + Size(ups[0].Uniform("smallestSize").Vector)));
        Assert.All(ups.Skip(1), u => Assert.Equal(0, u.Uniform("folded").Int));
        // The longer side is 128 and the other follows the screen's shape, so a portrait screen
        // swaps the two.
        Assert.Equal((Math.Max(width, height) == width ? (128, 72) : (72, 128), RenderTargetFormat.RGB111110Float),
            ((prefilter.Target!.Width, prefilter.Target.Height), prefilter.Target.Format));
        Assert.Same(scene.Sim.density!.Read(), prefilter.Uniform("uTexture").Texture);
        Assert.Equal((0, 0.45f), (prefilter.Uniform("particleBloom").Int, prefilter.Uniform("_BloomThreshold").Float));
        // Each level reads the one before; each step up adds the level of its size from the way down.
        for (var i = 1; i < downs.Count; i++) Assert.Same(downs[i - 1].Target, downs[i].Uniform("uTexture").Texture);
        Assert.Same(downs[^1].Target, ups[0].Uniform("uTexture").Texture);
        for (var i = 1; i < ups.Count; i++)
        {
            Assert.Same(ups[i - 1].Target, ups[i].Uniform("uTexture").Texture);
            // Counting from the end pairs the way up with the way down in reverse: ups[1] at 32x18
            // adds the last down level, also 32x18.
            Assert.Same(downs[^i].Target, ups[i].Uniform("uBloom").Texture);
        }
        // The final can draw over the prefilter's target because it reads only the last up step
        // and the dye, as the next asserts show; the bright picture is no longer needed by then.
        Assert.Same(prefilter.Target, final.Target);
        Assert.Same(ups[^1].Target, final.Uniform("uTexture").Texture);
        Assert.Same(scene.Sim.density.Read(), final.Uniform("uBloom").Texture);
        Assert.Equal(1.3f, final.Uniform("_BloomIntensity").Float);
        Assert.Same(final.Target, draws[^1].Uniform("uBloom").Texture);
    }

    [Fact]
    public void A_steady_frame_with_every_effect_on_creates_and_frees_nothing()
    {
        // Two frames settle the targets before Forget, and two more are then judged, so a target
        // that changed only every other frame would be noticed as well.
        using var scene = SimScene.Build(sections: On(Switches)).Frame(2).Forget().Frame(2);
        var sim = scene.Sim;

        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind is FakeGpuCommandKind.Create or FakeGpuCommandKind.Dispose);
        // Everything taken from the pool went back by the end of the display step.
        Assert.Equal((null, null, null, null), (sim.Effects.Get<BloomEffect>().Target, sim.Effects.Get<SunraysEffect>().Target, sim.Effects.Get<SunraysEffect>().MarchTarget, sim.Effects.Get<PictureLayer>().Layer));
        Assert.Empty(sim.Effects.Get<BloomEffect>().Levels);
    }

    [Fact]
    public void Sunrays_march_over_a_mask_at_their_own_size_and_one_blur_smooths_them_for_the_display()
    {
        using var scene = SimScene.Build(sections: On("Sunrays/Enabled")).Frame().Forget();
        scene.Frame();
        var draws = EffectDraws(scene);
        var (mask, rays, blur) = (draws[0], draws[1], draws[2]);

        Assert.Equal("SUNRAY_MASK SUNRAY_SHADER BLUR DISPLAY", Passes(draws));
        Assert.Same(scene.Sim.density!.Read(), mask.Uniform("uTexture").Texture);
        // The mask, the march and the blur share one size and format: 256 on the longer side, 144
        // on the other.
        Assert.All(new[] { mask, rays, blur }, d => Assert.Equal((256, 144, RenderTargetFormat.RHalf), (d.Target!.Width, d.Target.Height, d.Target.Format)));
        Assert.Same(mask.Target, rays.Uniform("uTexture").Texture);
        Assert.Same(rays.Target, blur.Uniform("uTexture").Texture);
        // The blur reads the march's picture, so it has to write into a different target.
        Assert.NotSame(rays.Target, blur.Target);
        Assert.Same(blur.Target, draws[^1].Uniform("uSunrays").Texture);
        // The height is worked out from 256 and the aspect ratio, which gives 144 on a 16:9
        // screen, rather than taken from the target.
        Assert.Equal(new Vector2(1f / 256, 1f / (256 / scene.Sim.aspectRatio)), blur.Uniform("texelSize").Vector);
        // The dye is not drawn into by the effects: the next frame advects the dye the solver left.
        Assert.DoesNotContain(draws, d => d.Target!.Name.StartsWith("density", StringComparison.Ordinal));
    }

    [Fact]
    public void Particles_move_their_state_draw_it_and_glow_with_fixed_strength()
    {
        using var scene = SimScene.Build(sections: On("Particles/Enabled")).Frame(3).Forget().Frame();
        var sim = scene.Sim;
        var particles = sim.Effects.Get<ParticlesEffect>();
        var (state, dotsTarget, glowing) = (particles.State!, particles.Dots!, particles.Glowing!);
        var draws = EffectDraws(scene);
        var (motion, move, final, display) = (draws[0], draws[1], draws[2], draws[3]);

        // On left motion switched off, yet MOTION still runs first: particles need the motion step
        // too.
        Assert.Equal("MOTION PARTICLES BLOOM_FINAL_SHADER DISPLAY", Passes(draws));
        // 500 on the longer side gives 281.25 on the other at 16:9, cut to 281.
        Assert.Equal((500, 281, RenderTargetFormat.RGBAHalf), (state.width, state.height, state.read.Format));
        Assert.StartsWith("particles", state.read.Name);
        Assert.Equal((500, 281, RenderTargetFormat.RGB111110Float), (dotsTarget.Width, dotsTarget.Height, dotsTarget.Format));
        Assert.Equal((500, 281, RenderTargetFormat.RGB111110Float), (glowing.Width, glowing.Height, glowing.Format));
        // The frame number is read after the frame has run and still matches what the draw was
        // given.
        Assert.Equal(sim.frame, move.Uniform("frame").Int);
        Assert.Equal(new Vector2(1f / 500, 1f / 281), move.Uniform("texelSize").Vector);
        Assert.Same(sim.velocity!.Read(), move.Uniform("uVelocity").Texture);
        // The same draw moves the state into the pair and draws the dust from it into its own target.
        Assert.Same(state.read, move.Target);
        // One draw writes two targets: the moved state goes to Target and the picture of the dust
        // to Second, so no separate pass draws the particles.
        Assert.Same(dotsTarget, move.Second);
        // The final cuts the dust's bright part, blurs it and mixes dust and glow with its fixed strength, lit by
        // the flow, for the display's one read.
        Assert.Equal((1, 0.25f, 0.25f, 0), (final.Uniform("particleBloom").Int, final.Uniform("_BloomThreshold").Float,
            final.Uniform("_particleGlow").Float, final.Uniform("_blurredParticles").Int));
        Assert.Same(dotsTarget, final.Uniform("uBloom").Texture);
        Assert.Same(sim.velocity.Read(), final.Uniform("uVelocity").Texture);
        Assert.Equal(sim.aspectRatio, final.Uniform("aspectRatio").Float);
        Assert.Same(glowing, final.Target);
        Assert.Same(glowing, display.Uniform("uParticles").Texture);
        // Motion keeps its target between frames instead of giving it back, so the effect still
        // holds it here.
        Assert.Same(motion.Target, sim.Effects.Get<MotionTrailEffect>().Target);
    }

    [Fact]
    public void A_rebuild_makes_the_particle_targets_anew_and_keeps_the_motion_target()
    {
        using var scene = SimScene.Build(sections: On("Particles/Enabled")).Frame(2);
        var particles = scene.Sim.Effects.Get<ParticlesEffect>();
        // The old objects are held on purpose, so that after the rebuild they can be checked as
        // freed and compared with the new ones.
        var (pair, after, glow, motion) = (particles.State!, particles.Dots!, particles.Glowing!, scene.Sim.Effects.Get<MotionTrailEffect>().Target);

        // The check waits for the next frame, since it is the particle step that replaces its
        // targets and clears Remake.
        scene.Sim.resChanged();
        scene.Frame();

        Assert.False(pair.read.IsCreated || pair.write.IsCreated || after.IsCreated || glow.IsCreated);
        Assert.NotSame(pair, particles.State);
        // The screen did not change, so the new targets must have the size of the old ones
        // although they are different objects.
        Assert.Equal((after.Width, after.Height), (particles.Glowing!.Width, particles.Glowing.Height));
        Assert.Same(motion, scene.Sim.Effects.Get<MotionTrailEffect>().Target);
        Assert.False(particles.Remake);
    }

    [Fact]
    public void Motion_alone_makes_its_target_once_and_switching_it_off_frees_it_a_frame_later()
    {
        using var scene = SimScene.Build(sections: On("Motion/Enabled")).Frame(3);
        var motion = scene.Sim.Effects.Get<MotionTrailEffect>().Target!;

        // There is no Forget here, so the count covers all the frames so far: one creation over
        // three frames means the target is reused.
        Assert.Equal(1, scene.Gpu.Commands.Count(c => c.Kind == FakeGpuCommandKind.Create && ReferenceEquals(c.Target, motion)));
        Assert.Equal((32, 18, RenderTargetFormat.RGHalf), (motion.Width, motion.Height, motion.Format));
        Assert.Null(scene.Sim.Effects.Get<ParticlesEffect>().State);

        scene.Sections["Motion"]["Enabled"]["current"] = false;
        scene.Settings.saveSettings();
        scene.Frame();

        // One frame after the save is enough when motion was the only user of the target; with
        // particles on as well it takes two, as the next test shows.
        Assert.False(motion.IsCreated);
        Assert.Null(scene.Sim.Effects.Get<MotionTrailEffect>().Target);
    }

    [Fact]
    public void With_motion_and_particles_switched_off_the_particles_go_first_and_the_motion_target_a_frame_later()
    {
        using var scene = SimScene.Build(sections: On("Particles/Enabled")).Frame(2);
        var (pair, motion) = (scene.Sim.Effects.Get<ParticlesEffect>().State!, scene.Sim.Effects.Get<MotionTrailEffect>().Target!);
        scene.Sections["Particles"]["Enabled"]["current"] = false;
        scene.Settings.saveSettings();

        scene.Frame();
        // The first frame after the save frees the particles' state but leaves the motion target,
        // which goes in the second. Code that expects both to vanish together would break on this
        // order.
        Assert.Equal((false, true), (pair.read.IsCreated, motion.IsCreated));

        scene.Frame();
        Assert.False(motion.IsCreated);
        // The particles' picture and glow stay for the next time.
        Assert.NotNull(scene.Sim.Effects.Get<ParticlesEffect>().Dots);
        Assert.NotNull(scene.Sim.Effects.Get<ParticlesEffect>().Glowing);
    }

    /// <summary>
    /// The portrait row swaps both sides of each size except the motion's, which stays 32x18. The
    /// third row raises only the resolution: asking for 2048 gives a layer of 1536x864, and the
    /// other targets do not change, so they do not depend on that setting.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1024, "1024x576", "128x72", "256x144", "32x18", "500x281", "500x281")]
    [InlineData(1080, 1920, 1024, "576x1024", "72x128", "144x256", "32x18", "281x500", "281x500")]
    [InlineData(1920, 1080, 2048, "1536x864", "128x72", "256x144", "32x18", "500x281", "500x281")]
    public void Effect_targets_follow_the_screen_and_turn_in_portrait_except_the_motion(int width, int height, int resolution,
        string effectLayer, string bloom, string sunrays, string motion, string bloomPart, string particles)
    {
        using var scene = SimScene.Build(width, height, s =>
        {
            On(Switches)(s);
            // The resolution is a choice made of a name and a value, so the whole object is
            // replaced; the made-up name shows that the value decides.
            s["Fluid"]["Resolution"]["current"] = new JsonObject { ["name"] = "test", ["value"] = resolution };
        }).Frame().Forget().Frame();
        var draws = EffectDraws(scene);
        // ElementAt throws when the pass was not drawn, so an effect that failed to run cannot
        // slip through.
        string Of(string pass, int index = 0) => Sizes([draws.Where(d => d.Pass == pass).ElementAt(index)]);

        Assert.Equal(effectLayer, Of("FLAREFINAL"));
        Assert.Equal(bloom, Of("BLOOM_PREFILTER_SHADER"));
        Assert.Equal(sunrays, Of("SUNRAY_SHADER"));
        Assert.Equal(motion, Of("MOTION"));
        // Index 0 is the particles' mix, hence 500x281; the bloom's own final comes later and is
        // 128x72.
        Assert.Equal(bloomPart, Of("BLOOM_FINAL_SHADER"));
        Assert.Equal(particles, Of("PARTICLES"));
    }

    [Fact]
    public void Aberration_and_pixelation_draw_the_dye_into_a_layer_that_the_display_shows()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            On("Pixelation/Enabled")(s);
            s["Pixelation"]["Size"]["current"] = 12;
            s["Pixelation"]["Type"]["current"] = new JsonObject { ["name"] = "Hexagons", ["value"] = 2 };
            s["Chromatic Abb."]["Intensity"]["current"] = 0.6f;
        }).Frame().Forget().Frame();
        var (flare, display) = (EffectDraws(scene)[0], EffectDraws(scene)[1]);

        // Aberration and pixelation share this pass, and their switches arrive as floats 0 and 1.
        // The aberration's intensity is handed over even though its switch is off.
        Assert.Equal((0f, 1f, 12f, 2f, 0.6f), (flare.Uniform("usingChromaticAbb").Float, flare.Uniform("usingPixelation").Float,
            flare.Uniform("pixelationSize").Float, flare.Uniform("pixelationType").Float, flare.Uniform("_AbberationIntensity").Float));
        Assert.Same(scene.Sim.density!.Read(), flare.Uniform("_HighTex").Texture);
        Assert.Equal(RenderTargetFormat.RGBAHalf, flare.Target!.Format);
        // Once the layer exists, uSource is the layer instead of the dye.
        Assert.Same(flare.Target, display.Uniform("uSource").Texture);
    }

    [Theory]
    // An effect's settings reach its uniforms at the save, with no rebuild between.
    [InlineData("Pixelation/Enabled", "Pixelation", "Type", "FLAREFINAL", "pixelationType")]
    [InlineData("Chromatic Abb./Enabled", "Chromatic Abb.", "Intensity", "FLAREFINAL", "_AbberationIntensity")]
    [InlineData("Bloom/Enabled", "Bloom", "Intensity", "BLOOM_FINAL_SHADER", "_BloomIntensity")]
    [InlineData("Sunrays/Enabled", "Sunrays", "Weight", "SUNRAY_SHADER", "_SunraysWeight")]
    [InlineData("Motion/Enabled", "Motion", "Intensity", "DISPLAY", "motionInt")]
    public void A_saved_setting_reaches_the_effects_pass_without_a_rebuild(string on, string section, string parameter, string pass, string uniform)
    {
        using var scene = SimScene.Build(sections: On(on)).Frame();
        var entry = scene.Sections[section][parameter];
        // Some settings hold a plain number and others a choice with a value inside, such as the
        // pixelation type. Writing 2 to whichever applies lets one expected value serve all the
        // cases.
        if (entry["current"].IsObject) entry["current"]["value"] = 2;
        else entry["current"] = 2;
        scene.Settings.saveSettings();
        scene.Forget().Frame();

        // Single also demands that the pass is drawn once. That holds because each case turns on
        // one effect: with particles on as well, BLOOM_FINAL_SHADER would appear twice.
        Assert.Equal(2f, EffectDraws(scene).Single(d => d.Pass == pass).Uniform(uniform).Float);
        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind == FakeGpuCommandKind.Create);
    }
}
