using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Tests.Simulation;

public sealed class TargetSizeTests
{
    static void SetFluid(JsonNode sections, float complexity, float resolution)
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
        Assert.Equal(Math.Max(width, height) / (float)Math.Min(width, height), sim.aspectRatio);
        Assert.Equal(
            [RenderTargetFormat.RGHalf, RenderTargetFormat.RGHalf, RenderTargetFormat.RGBAHalf, RenderTargetFormat.RGBAHalf],
            new[] { sim.velocity.Read().Format, sim.pressure.Read().Format, sim.density.Read().Format, sim.result.Format });
        Assert.Same(sim.result, sim.outputImage!.texture);
    }

    /// <summary>Settings no document holds must still give usable targets, never a zero-sized one.</summary>
    public static TheoryData<float, float, (int, int), (int, int), (int, int)> TooSmall => new()
    {
        // "Resolution" 0: the dye clamps, the result takes the 1024 default.
        { 128, 0, (128, 59), (16, 8), (1024, 472) },
        { 128, -512, (128, 59), (16, 8), (16, 8) },
        { 0, 1024, (16, 8), (1024, 472), (1024, 472) },
        // Two cells across the long side are less than one across the short side.
        { 2, 1024, (16, 8), (1024, 472), (1024, 472) },
    };

    [Theory]
    [MemberData(nameof(TooSmall))]
    public void Sizes_below_one_pixel_clamp_to_16_by_8_and_say_so(float complexity, float resolution,
        (int, int) velocity, (int, int) dye, (int, int) result)
    {
        using var scene = SimScene.Build(2340, 1080, s => SetFluid(s, complexity, resolution)).Frame();
        var sim = scene.Sim;

        Assert.Equal(velocity, (sim.velocity!.width, sim.velocity.height));
        Assert.Equal(dye, (sim.density!.width, sim.density.height));
        Assert.Equal(result, (sim.result!.Width, sim.result.Height));
        Assert.Contains(scene.Log.Lines, l => l.StartsWith("Target size", StringComparison.Ordinal) && l.Contains("too small"));
        Assert.Empty(scene.Log.Errors);
    }

    [Theory]
    [InlineData(1920, 1080, 128, 72)]
    [InlineData(1080, 1920, 72, 128)]
    public void Pooled_targets_are_asked_for_in_landscape_and_swapped_in_portrait(int width, int height, int w, int h)
    {
        using var scene = SimScene.Build(width, height).Frame();

        var rgb = scene.Sim.GetTempRT(128, 72, rgb: true, RenderTargetFormat.RHalf);
        var own = scene.Sim.GetTempRT(128, 72, rgb: false, RenderTargetFormat.RHalf);

        Assert.Equal((w, h, RenderTargetFormat.RGBAHalf), (rgb.Width, rgb.Height, rgb.Format));
        Assert.Equal((w, h, RenderTargetFormat.RHalf), (own.Width, own.Height, own.Format));
    }
}
