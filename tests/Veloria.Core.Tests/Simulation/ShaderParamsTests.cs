/*
 * Checks how the settings document turns into the uniforms of the simulation material and of the
 * DISPLAY draw. Most tests change sections while the scene is built, run a frame so that the
 * settings are applied, and then read either the material (scene.Sim.smat) or the uniforms
 * recorded with the last DISPLAY draw. The recorded draw shows what the pass really received, the
 * material only what is set at the moment. Later changes need saveSettings and another frame.
 */
using System.Numerics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Tests.Simulation;

public sealed class ShaderParamsTests
{
    /// <summary>
    /// "Connected" and "No walls" give the same value, so this uniform alone cannot tell those two
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("Walls", 0f)]
    [InlineData("Connected", 1f)]
    [InlineData("No walls", 1f)]
    public void Borders_other_than_walls_set_NoWalls(string borders, float noWalls)
    {
        using var scene = SimScene.Build(sections: s => s["Fluid"]["Borders"]["current"] = new JsonObject { ["name"] = borders, ["value"] = borders }).Frame();

        Assert.Equal(noWalls, scene.Sim.smat!.Get("_NoWalls").Float);
    }

    /// <summary>Background type → "_backgroundImg", "_clock", "_useBackgroundColor" as the display pass sees them.</summary>
    [Theory]
    [InlineData("Black", 0, 0, 0)]
    [InlineData("Image", 1, 0, 0)]
    [InlineData("NDI", 1, 0, 0)]
    [InlineData("Color", 0, 0, 1)]
    [InlineData("Clock", 0, 1, 0)]
    public void Background_type_switches_the_display_pass(string type, int image, int clock, int color)
    {
        using var scene = SimScene.Build(sections: s => SimScene.SetBackground(s, type)).Frame();

        var display = scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY");
        Assert.Equal((image, clock, color),
            (display.Uniform("_backgroundImg").Int, display.Uniform("_clock").Int, display.Uniform("_useBackgroundColor").Int));
    }

    /// <summary>
    /// Each pair of hex digits is divided by 255: 33 is 51, and 51 / 255 = 0.2. A fourth pair is
    /// the alpha, three single digits are the short form, and names work too. Text that cannot be
    /// parsed gives opaque black instead of an error.
    /// </summary>
    [Theory]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    [InlineData("#FFFFFF80", 1f, 1f, 1f, 128 / 255f)]
    [InlineData("#0f0", 0f, 1f, 0f, 1f)]
    [InlineData("cyan", 0f, 1f, 1f, 1f)]
    // The document's colour widget never writes these; they show as an empty canvas.
    [InlineData("#12345", 0f, 0f, 0f, 1f)]
    [InlineData("not a colour", 0f, 0f, 0f, 1f)]
    public void Background_colour_text_is_parsed_as_an_html_colour(string text, float r, float g, float b, float a)
    {
        using var scene = SimScene.Build(sections: s =>
        {
            SimScene.SetBackground(s, "Color");
            s["Background"]["Color"]["current"] = text;
        }).Frame();

        var seen = scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY").Uniform("_backgroundColor").Color;
        Assert.Equal(new Vector4(r, g, b, a), seen, new ColorComparer());
    }

    [Fact]
    public void Slow_uniforms_follow_the_settings()
    {
        using var scene = SimScene.Build(2340, 1080, s =>
        {
            s["Fluid"]["Invert direction"]["current"] = true;
            s["Fluid"]["Vorticity"]["current"] = 42;
            s["Bloom"]["Intensity"]["current"] = 0.7f;
            s["Fluid"]["Nuances"]["current"] = false;
        }).Frame();
        var m = scene.Sim.smat!;

        Assert.Equal(1f, m.Get("dir").Float);
        Assert.Equal(42f, m.Get("curl").Float);
        Assert.Equal(0.7f, m.Get("_BloomIntensity").Float);
        Assert.Equal(0, m.Get("_Shading").Int);
        Assert.Equal(0f, m.Get("_KaleidoscopeAngle").Float);
        Assert.Equal(2340f / 1080f, m.Get("aspectRatio").Float);
        // The dye keeps the screen's shape at 1024 wide: 1024 × 1080 / 2340 is about 472.6, and
        // the expected height is 472, not 473.
        Assert.Equal(new Vector2(1f / 1024, 1f / 472), m.Get("dyeTexelSize").Vector);
    }

    [Fact]
    public void A_saved_change_reaches_the_next_display_pass()
    {
        using var scene = SimScene.Build().Frame();
        SimScene.SetBackground(scene.Sections, "Color");
        scene.Sections["Background"]["Color"]["current"] = "#FF0000";
        // Editing the sections only changes the document; saving is the step that passes the
        // change on to the simulation.
        scene.Settings.saveSettings();

        scene.Forget().Frame();

        var display = scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY");
        Assert.Equal(1, display.Uniform("_useBackgroundColor").Int);
        Assert.Equal(new Vector4(1, 0, 0, 1), display.Uniform("_backgroundColor").Color);
    }

    [Fact]
    public void Without_a_dye_the_parameters_fail_with_the_fixed_text()
    {
        // No frame is run, so there is no dye yet and setShaderParams must throw.
        using var scene = SimScene.Build();

        var error = Assert.Throws<CustomException>(scene.Sim.setShaderParams);

        // The material is made by the first step, so it exists when the dye is found missing.
        Assert.Equal("Set shader params not possibleFalse", error.Message);
        Assert.Single(scene.Log.Errors);
    }

    [Fact]
    public void Time_step_is_the_speed_times_the_frame_delta()
    {
        using var scene = SimScene.Build(sections: s => s["Fluid"]["Speed"]["current"] = 2.5f).Frame(2);

        // With a frame of 1/60 s this is 2.5 / 60, about 0.041667, compared to six decimals
        // because the product is rounded in float.
        Assert.Equal(2.5f * (float)SimScene.FrameSeconds, scene.Sim.smat!.Get("dt").Float, 6);
    }

    [Fact]
    public void Unknown_passes_give_minus_one()
    {
        using var scene = SimScene.Build().Frame();
        var sim = scene.Sim;

        // The simulation keeps pass indices in fields, so they must agree with a fresh lookup in
        // the shader.
        Assert.Equal(sim.NavierStokesSimShader.FindPass("DISPLAY"), sim.passDisplay);
        Assert.True(sim.passSetImage >= 0);
        Assert.Equal(-1, sim.smat!.FindPass("CLEAR"));
        Assert.Contains("Collect shader passes", scene.Log.Lines);
    }

    sealed class ColorComparer : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// The tolerance absorbs float rounding from dividing colour bytes by 255.
        /// </summary>
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Vectors that count as equal within the tolerance may differ in their bits, so only a
        /// constant hash keeps the rule that equal values have equal hashes.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
