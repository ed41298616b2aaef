/*
 * Checks the sizes and formats of the simulation's render targets for different screens, stored
 * settings and GPU limits. Each test builds a scene, runs frames so that the targets get
 * allocated, and then reads the sizes from the simulation's velocity, pressure, density and
 * result. Settings that cannot be used as stored must lead to a usable size and a line in the log,
 * not to a failure. Limits of the fake GPU have to be set between Build and the first frame, since
 * that frame allocates.
 */
using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Tests.Simulation;

public sealed class TargetSizeTests
{
    /// <summary>
    /// Writes both settings as list choices. The values are JsonNodes, not numbers, so that a test
    /// can also store texts such as "NaN".
    /// </summary>
    static void SetFluid(JsonNode sections, JsonNode complexity, JsonNode resolution)
    {
        sections["Fluid"]["Complexity"]["current"] = new JsonObject { ["name"] = "test", ["value"] = complexity };
        sections["Fluid"]["Resolution"]["current"] = new JsonObject { ["name"] = "test", ["value"] = resolution };
    }

    /// <summary>Screen, "Complexity", "Resolution" → velocity and pressure, dye, result (width × height).</summary>
    public static TheoryData<int, int, float, float, (int, int), (int, int), (int, int)> Sizes => new()
    {
        // Portrait: sizes are swapped, the result width is a multiple of 16.
        { 1080, 2340, 128, 1024, (59, 128), (472, 1024), (464, 1024) },
        // Landscape: 1024 ÷ (2340 ÷ 1080) is 472, already a multiple of 8.
        { 2340, 1080, 128, 1024, (128, 59), (1024, 472), (1024, 472) },
        // A stored 2048 draws the dye at 1536 but keeps the result at 2048.
        { 2340, 1080, 256, 2048, (256, 118), (1536, 708), (2048, 944) },
        // A square screen counts as portrait, which changes nothing at aspect 1.
        { 1000, 1000, 64, 512, (64, 64), (512, 512), (512, 512) },
        { 1280, 800, 192, 1536, (192, 120), (1536, 960), (1536, 960) },
        { 1920, 1080, 128, 1024, (128, 72), (1024, 576), (1024, 576) },
    };

    /// <summary>
    /// The setting gives the long side, and the short one is that divided by the aspect with the
    /// fraction dropped: 1536 ÷ (2340 ÷ 1080) is 708.9, so 708. The result is then cut further to
    /// whole multiples, which is how a portrait width of 472 becomes 29 × 16 = 464.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Targets_follow_the_screen_and_the_fluid_settings(int width, int height, float complexity, float resolution,
        (int, int) velocity, (int, int) dye, (int, int) result)
    {
        using var scene = SimScene.Build(width, height, s => SetFluid(s, complexity, resolution)).Frame();
        var sim = scene.Sim;

        Assert.Equal(velocity, (sim.velocity!.width, sim.velocity.height));
        Assert.Equal(velocity, (sim.pressure!.width, sim.pressure.height));
        Assert.Equal(dye, (sim.density!.width, sim.density.height));
        Assert.Equal(result, (sim.result!.Width, sim.result.Height));
        // The aspect is the long side over the short one in either orientation, so it is never
        // below 1.
        Assert.Equal(Math.Max(width, height) / (float)Math.Min(width, height), sim.aspectRatio);
        Assert.Equal(
            [RenderTargetFormat.RGHalf, RenderTargetFormat.RGHalf, RenderTargetFormat.RGBAHalf, RenderTargetFormat.RGBAHalf],
            new[] { sim.velocity.Read().Format, sim.pressure.Read().Format, sim.density.Read().Format, sim.result.Format });
        // The image on screen must show the newly built result, not a target from before the
        // build.
        Assert.Same(sim.result, sim.outputImage!.texture);
    }

    /// <summary>
    /// Stored values the menu does not offer are held within its choices (64 to 256 cells, dye 512 to 1536),
    /// a 2048 "Resolution" excepted, and within the GPU's largest texture; each says so in one line.
    /// </summary>
    public static TheoryData<string, string, int, (int, int), (int, int), (int, int), string[]> OutOfReach => new()
    {
        { "128", "0", 16384, (128, 59), (512, 236), (512, 232), ["\"Resolution\" 0 "] },
        { "128", "-512", 16384, (128, 59), (512, 236), (512, 232), ["\"Resolution\" -512 "] },
        { "0", "1024", 16384, (64, 29), (1024, 472), (1024, 472), ["\"Complexity\" 0 "] },
        { "2", "1024", 16384, (64, 29), (1024, 472), (1024, 472), ["\"Complexity\" 2 "] },
        { "1e9", "1e9", 16384, (256, 118), (1536, 708), (1536, 704), ["\"Complexity\" 1E+09 ", "\"Resolution\" 1E+09 "] },
        { "20000", "100000", 16384, (256, 118), (1536, 708), (1536, 704), ["\"Complexity\" 20000 ", "\"Resolution\" 100000 "] },
        // Texts that read as numbers that are not finite: the default document's sizes.
        { "\"NaN\"", "\"Infinity\"", 16384, (128, 59), (1024, 472), (1024, 472), ["\"Complexity\" NaN ", "\"Resolution\" Infinity "] },
        // A GPU with small textures bounds even the menu's own choices.
        { "256", "1536", 1024, (256, 118), (1024, 472), (1024, 472), ["\"Resolution\" 1536 "] },
        { "256", "2048", 1024, (256, 118), (1024, 472), (1024, 472), ["\"Resolution\" 2048 "] },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void Stored_sizes_are_held_within_the_menus_choices_and_the_gpu_and_say_so_once(string complexity, string resolution, int gpuLimit,
        (int, int) velocity, (int, int) dye, (int, int) result, string[] notices)
    {
        // The rows hold JSON text, so "0" is parsed as a number while a value in escaped quotes
        // becomes a string.
        using var scene = SimScene.Build(2340, 1080, s => SetFluid(s, JsonNode.Parse(complexity), JsonNode.Parse(resolution)));
        scene.Gpu.MaxTextureSize = gpuLimit;
        scene.Frame(3);
        // A rebuild at the same size, as after a window change back and forth, does not repeat the notice.
        scene.Sim.resChanged();
        var sim = scene.Sim;

        Assert.Equal(velocity, (sim.velocity!.width, sim.velocity.height));
        Assert.Equal(dye, (sim.density!.width, sim.density.height));
        Assert.Equal(result, (sim.result!.Width, sim.result.Height));
        var lines = scene.Log.Lines.Where(l => l.StartsWith("Stored \"Fluid\"", StringComparison.Ordinal)).ToList();
        // The count catches a notice that is repeated by the later frames or the rebuild; the loop
        // then matches each expected text to exactly one line.
        Assert.Equal(notices.Length, lines.Count);
        foreach (var notice in notices) Assert.Single(lines, l => l.Contains(notice, StringComparison.Ordinal));
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void A_window_too_narrow_for_one_cell_still_gets_targets_of_16_by_8()
    {
        // The aspect is 200, so 128 cells along the width leave 128 / 200 = 0.64 of a cell for the
        // height, and 1024 leaves about 5. Both heights are raised to 8.
        using var scene = SimScene.Build(4000, 20).Frame();
        var sim = scene.Sim;

        Assert.Equal((128, 8), (sim.velocity!.width, sim.velocity.height));
        Assert.Equal((1024, 8), (sim.result!.Width, sim.result.Height));
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("Target size", StringComparison.Ordinal) && l.Contains("too small"));
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void Targets_the_gpu_refuses_are_built_once_more_at_the_default_size()
    {
        using var scene = SimScene.Build(2340, 1080, s => SetFluid(s, 256, 1536));
        // The limit lies between the two sizes: the dye asked for is 1536 wide and is refused,
        // while the default's 1024 passes.
        scene.Gpu.RefuseLargerThan = 1100;
        scene.Frame(3);
        var sim = scene.Sim;

        Assert.Equal((1024, 472), (sim.density!.width, sim.density.height));
        // The fallback replaces both settings together: 256 velocity cells would have fitted, yet
        // they go back to 128 with the dye.
        Assert.Equal((128, 59), (sim.velocity!.width, sim.velocity.height));
        // Three frames have run, so a single error also shows that the refused size is not tried
        // again in each frame.
        var error = Assert.Single(scene.Log.Errors);
        Assert.StartsWith("Render targets for \"Complexity\" 256 and \"Resolution\" 1536 could not be allocated", error);
        Assert.EndsWith("; using the default size", error);
        // The simulation still draws its picture after the fallback, into the result that was
        // built second.
        Assert.Contains(scene.Gpu.Draws, d => d.Pass == "DISPLAY" && d.Target == sim.result);
    }

    [Theory]
    [InlineData(1920, 1080, 128, 72)]
    [InlineData(1080, 1920, 72, 128)]
    public void Pooled_targets_are_asked_for_in_landscape_and_swapped_in_portrait(int width, int height, int w, int h)
    {
        using var scene = SimScene.Build(width, height).Frame();

        // With rgb set, the format asked for is overridden by RGBAHalf; without it the caller's
        // RHalf is kept. Width and height are given as for landscape in both calls, and GetTempRT
        // swaps them itself.
        var rgb = scene.Sim.GetTempRT(128, 72, rgb: true, RenderTargetFormat.RHalf);
        var own = scene.Sim.GetTempRT(128, 72, rgb: false, RenderTargetFormat.RHalf);

        Assert.Equal((w, h, RenderTargetFormat.RGBAHalf), (rgb.Width, rgb.Height, rgb.Format));
        Assert.Equal((w, h, RenderTargetFormat.RHalf), (own.Width, own.Height, own.Format));
    }
}
