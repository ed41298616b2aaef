/*
 * Builds a whole simulation on a fake GPU, runs frames and checks what the DISPLAY pass was given:
 * its target, textures and switches, and the text the clock hands it. The tests write settings
 * into the scene's sections, either while the scene is built or later, in which case saveSettings
 * and at least one more frame come before the check. LastDisplay then picks the recorded draw
 * whose uniforms are compared. Nothing is checked as pixels, so a test fails when a value or
 * texture is bound wrongly, not when a shader computes wrongly.
 */
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.Simulation.Effects;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

public sealed class DisplayStepTests
{
    /// <summary>
    /// Draws can hold several frames, so the last DISPLAY draw is the newest frame's. Last throws
    /// when there is none, which makes a missing display pass fail right here.
    /// </summary>
    static FakeGpuCommand LastDisplay(SimScene scene) => scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY");

    /// <summary>
    /// The path is cut at the slash, so "Neon/Neon only" writes sections["Neon"]["Neon
    /// only"]["current"]. Names may hold spaces and dots but no slash, and a path without one fails
    /// on parts[1].
    /// </summary>
    static void Set(JsonNode sections, string path, JsonNode value)
    {
        var parts = path.Split('/');
        sections[parts[0]][parts[1]]["current"] = value;
    }

    [Fact]
    public void The_display_binds_every_effect_that_is_on_with_its_settings()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            foreach (var on in new[] { "Motion/Enabled", "Particles/Enabled", "Particles/Blurred", "Bloom/Enabled", "Sunrays/Enabled",
                         "Neon/Enabled", "Neon/Neon only", "Lightning/Specular", "Shake/Enabled", "Scanlines/Enabled" })
                Set(s, on, true);
            Set(s, "Motion/Intensity", 1.7f);
            Set(s, "Lightning/Specular intensity", 4f);
            Set(s, "Particles/Density", 0.8f);
            Set(s, "Scanlines/Scanline", 0.7f);
            Set(s, "Scanlines/Warp", 0.6f);
            Set(s, "Kaleidoscope/Segments", 5f);
        }).Frame(2);
        var sim = scene.Sim;
        var display = LastDisplay(scene);

        Assert.Same(sim.result, display.Target);
        // With motion on, the texel size is that of the 32 by 18 motion target, not the dye's; the
        // next test shows the dye's size taking over when motion is off.
        Assert.Equal(new Vector2(1f / 32, 1f / 18), display.Uniform("dyeTexelSize").Vector);
        Assert.Same(sim.Effects.Get<MotionTrailEffect>().Target, display.Uniform("_motion").Texture);
        Assert.Equal((1, 1.7f), (display.Uniform("motionOn").Int, display.Uniform("motionInt").Float));
        // The grains and their glow in one picture, which the particle step mixed as "Blurred" asks.
        Assert.Same(sim.Effects.Get<ParticlesEffect>().Glowing, display.Uniform("uParticles").Texture);
        // The bloom step draws with BLOOM_FINAL_SHADER too, so the pass name alone is ambiguous
        // and the target picks out the particles' draw.
        Assert.Equal(1, scene.Gpu.Draws.Last(d => d.Pass == "BLOOM_FINAL_SHADER" && d.Target == sim.Effects.Get<ParticlesEffect>().Glowing).Uniform("_blurredParticles").Int);
        Assert.Equal((1, 0.8f), (display.Uniform("_useParticles").Int, display.Uniform("_particleDensity").Float));
        Assert.Same(sim.velocity!.Read(), display.Uniform("uVelocity").Texture);
        Assert.Equal((1, 1), (display.Uniform("neon").Int, display.Uniform("neonOnly").Int));
        Assert.Equal((1, 4f), (display.Uniform("specularOn").Int, display.Uniform("specInt").Float));
        Assert.Equal(1, display.Uniform("_isShake").Int);
        Assert.Equal((1, 0.7f, 0.6f), (display.Uniform("crtEnabled").Int, display.Uniform("scan").Float, display.Uniform("warp").Float));
        // No kaleidoscope switch was set above: five segments are enough to raise the flag, while
        // the test below leaves the segments alone and gets 0.
        Assert.Equal((1, 5f), (display.Uniform("_kaleidoscope").Int, display.Uniform("_KaleidoscopeSegments").Float));
        Assert.Equal((1, 1), (display.Uniform("_Bloom").Int, display.Uniform("_Sunrays").Int));
    }

    [Fact]
    public void Effects_that_are_off_are_switched_off_and_the_trail_takes_the_dye_texel_size()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            foreach (var off in new[] { "Motion/Enabled", "Particles/Enabled", "Neon/Enabled", "Lightning/Specular", "Shake/Enabled", "Scanlines/Enabled" })
                Set(s, off, false);
        }).Frame(2);
        var display = LastDisplay(scene);
        var dye = scene.Sim.density!;

        Assert.Equal((0, 0, 0, 0, 0, 0), (display.Uniform("motionOn").Int, display.Uniform("_useParticles").Int, display.Uniform("neon").Int,
            display.Uniform("specularOn").Int, display.Uniform("_isShake").Int, display.Uniform("crtEnabled").Int));
        Assert.Equal(new Vector2(1f / dye.width, 1f / dye.height), display.Uniform("dyeTexelSize").Vector);
        Assert.Equal(0, display.Uniform("_kaleidoscope").Int);
    }

    [Fact]
    public void Neon_switched_off_leaves_neon_only_as_it_was()
    {
        using var scene = SimScene.Build(sections: s =>
        {
            // One frame runs with both on, so the display has received 1 for each before they are
            // switched off.
            Set(s, "Neon/Enabled", true);
            Set(s, "Neon/Neon only", true);
        }).Frame();
        Set(scene.Sections, "Neon/Enabled", false);
        Set(scene.Sections, "Neon/Neon only", false);
        scene.Settings.saveSettings();

        scene.Frame();

        // Both settings were saved as false, yet neonOnly still reads 1: while neon is off its new
        // value is not passed on and the earlier one stays bound.
        Assert.Equal((0, 1), (LastDisplay(scene).Uniform("neon").Int, LastDisplay(scene).Uniform("neonOnly").Int));
    }

    [Fact]
    public void The_display_shows_the_clock_text_while_the_clock_object_is_shown()
    {
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Clock"));
        // A fixed time replaces the clock's source before the frames below, so the expected text
        // does not depend on when the test runs.
        scene.Clock.RequireComponent<Clock>().now = () => new DateTime(2026, 3, 1, 7, 5, 9);
        scene.Frame().Seconds(0.1);

        var display = LastDisplay(scene);
        Assert.Equal("07:05:09", scene.Clock.GetComponent<Clock>()!.text);
        // A digit is sent as its own value and a colon as 10, so "07:05:09" becomes 0 7 10 0 5 10
        // 0 9, eight entries to match _clockLength.
        Assert.Equal([0, 7, 10, 0, 5, 10, 0, 9], display.Uniform("_clockGlyphs").ArrayValues.ToArray());
        Assert.Equal((1, 8), (display.Uniform("_clock").Int, display.Uniform("_clockLength").Int));

        SimScene.SetBackground(scene.Sections, "Black");
        scene.Settings.saveSettings();
        scene.Frame(2);
        Assert.Equal(0, LastDisplay(scene).Uniform("_clockLength").Int);
    }

    /// <summary>
    /// The cases pin the edges of the format: midnight is 00 rather than 24 or 12, one o'clock in
    /// the afternoon stays 13, and single digits get a leading zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "00:00:00")]
    [InlineData(23, 59, 7, "23:59:07")]
    [InlineData(13, 4, 30, "13:04:30")]
    public void The_clock_text_is_the_local_time_on_a_24_hour_clock(int hours, int minutes, int seconds, string text)
    {
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, "Clock"));
        var clock = scene.Clock.RequireComponent<Clock>();
        clock.now = () => new DateTime(2026, 1, 2, hours, minutes, seconds);

        scene.Seconds(0.1);

        Assert.Equal(text, clock.text);
    }

    [Fact]
    public void Pooled_targets_go_back_even_with_the_effects_alone_on()
    {
        // The first frame may create targets; Forget drops its commands, so only the second frame
        // is judged. A target that had not gone back to the pool would have to be created again
        // there.
        using var scene = SimScene.Build(sections: s =>
        {
            Set(s, "Bloom/Enabled", false);
            Set(s, "Sunrays/Enabled", false);
            Set(s, "Chromatic Abb./Enabled", true);
        }).Frame().Forget().Frame();

        Assert.Null(scene.Sim.Effects.Get<PictureLayer>().Layer);
        Assert.DoesNotContain(scene.Gpu.Commands, c => c.Kind == FakeGpuCommandKind.Create);
    }
}
