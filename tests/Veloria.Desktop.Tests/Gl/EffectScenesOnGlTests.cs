using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>The effects in the running simulation on llvmpipe: a spot of dye painted in, one frame drawn, the result read back.</summary>
[Collection(GlCollection.Name)]
public sealed class EffectScenesOnGlTests(GlContext gl)
{
    const int Width = 128, Height = 72;

    sealed record Image(int Width, int Height, float[] Pixels)
    {
        public float Brightness(int x, int y)
        {
            var i = (y * Width + x) * 4;
            return Math.Max(Pixels[i], Math.Max(Pixels[i + 1], Pixels[i + 2]));
        }

        /// <summary>Mean brightness of the pixels within the box, bottom row 0.</summary>
        public float Mean(int x0, int y0, int x1, int y1)
        {
            var sum = 0f;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++) sum += Brightness(x, y);
            return sum / ((x1 - x0) * (y1 - y0));
        }

        public int Count(Func<float, bool> test) => Enumerable.Range(0, Width * Height).Count(i => test(Brightness(i % Width, i / Width)));
    }

    /// <summary>Only the effects the test names are on; small targets keep the read-backs quick.</summary>
    static Action<JsonNode> Only(Action<JsonNode> effects) => s =>
    {
        foreach (var (section, parameter) in new[] { ("Bloom", "Enabled"), ("Sunrays", "Enabled"), ("Fluid", "Nuances") })
            s[section][parameter]["current"] = false;
        OfferedSize.Choose(s, "Resolution", Width);
        effects(s);
    };

    /// <summary>
    /// A disc of bright dye of <paramref name="radius"/> (in texture coordinates of the height) around the point,
    /// painted into the dye after the first frame, then <paramref name="frames"/> frames.
    /// </summary>
    Image Result(Action<JsonNode> sections, float cx = 0.5f, float cy = 0.5f, float radius = 0.08f, int frames = 1,
        Action<HeadlessGame>? before = null) => gl.Run((_, gpu) =>
    {
        while (gpu.Gl.GetError() != GLEnum.NoError) { }
        using var scene = HeadlessGame.On(gpu, Width, Height, Only(sections)).Frames(1);
        before?.Invoke(scene);
        Paint(gpu, scene, (x, y) => Math.Pow((x - cx) * Width / Height, 2) + Math.Pow(y - cy, 2) < radius * radius);
        scene.Frames(frames);
        Assert.Empty(scene.Log.Errors);
        var result = scene.Sim.result!;
        return new Image(result.Width, result.Height, gpu.ReadPixelsFloat(result));
    });

    static void Paint(GlGpu gpu, HeadlessGame scene, Func<float, float, bool> inside)
    {
        var dye = scene.Sim.density!;
        var bytes = new byte[dye.width * dye.height * 4];
        for (var y = 0; y < dye.height; y++)
            for (var x = 0; x < dye.width; x++)
            {
                var i = (y * dye.width + x) * 4;
                var on = inside((x + 0.5f) / dye.width, (y + 0.5f) / dye.height);
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = on ? ((byte)255, (byte)230, (byte)90, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255);
            }
        using var picture = gpu.CreateTexture(dye.width, dye.height, bytes);
        using var material = new Material(EmbeddedShaders.Load("NavierStokesSim.glsl"));
        material.SetTexture("uSource", dye.Read());
        material.SetTexture("_background", picture);
        material.SetFloat("intImage", 1);
        gpu.Draw(material, material.FindPass("SETIMAGE"), dye.Write());
        dye.Swap();
    }

    [Fact]
    public void Bloom_lights_the_dark_around_a_bright_spot()
    {
        var plain = Result(_ => { });
        var bloomed = Result(s => s["Bloom"]["Enabled"]["current"] = true);

        // Just outside the disc, to the right and above as far: black without bloom, lit alike with it, since
        // the glow is round on a wide screen.
        var (right, above) = ((Width / 2 + 12, Height / 2 - 3, Width / 2 + 20, Height / 2 + 3), (Width / 2 - 3, Height / 2 + 12, Width / 2 + 3, Height / 2 + 20));
        Assert.InRange(plain.Mean(right.Item1, right.Item2, right.Item3, right.Item4), 0f, 0.005f);
        var (glowRight, glowAbove) = (bloomed.Mean(right.Item1, right.Item2, right.Item3, right.Item4), bloomed.Mean(above.Item1, above.Item2, above.Item3, above.Item4));
        Assert.InRange(glowRight, 0.01f, 1f);
        Assert.InRange(glowAbove / glowRight, 0.75f, 1.33f);
        // Far corners stay dark.
        Assert.InRange(bloomed.Mean(0, 0, 8, 8), 0f, 0.06f);
    }

    [Fact]
    public void Sunrays_stream_away_from_the_middle_past_a_bright_spot()
    {
        // A spot left of the middle: its rays fall further left, none to its right toward the middle.
        var image = Result(s => s["Sunrays"]["Enabled"]["current"] = true, cx: 0.35f, radius: 0.06f);

        var outward = image.Mean(24, Height / 2 - 2, 34, Height / 2 + 2);
        var inward = image.Mean(56, Height / 2 - 2, 62, Height / 2 + 2);
        Assert.True(outward > inward + 0.02f, $"outward {outward}, inward {inward}");
    }

    [Fact]
    public void The_kaleidoscope_repeats_a_spot_around_the_middle()
    {
        var plain = Result(_ => { }, cx: 0.7f, cy: 0.6f);
        var mirrored = Result(s => s["Kaleidoscope"]["Segments"]["current"] = 4, cx: 0.7f, cy: 0.6f);

        var lit = plain.Count(b => b > 0.5f);
        Assert.InRange(mirrored.Count(b => b > 0.5f), lit * 2, Width * Height);
    }

    [Fact]
    public void The_kaleidoscope_never_draws_the_dyes_edges_out_into_the_corners()
    {
        // Dye only in a band along the edges. A few segments fold the screen's corners to points beyond the dye:
        // mirrored back inside they show about as much of the band as the dye holds, where the edge rows
        // stretched over whole corners would light far more of the screen.
        const float band = 0.04f;
        var image = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Only(s => s["Kaleidoscope"]["Segments"]["current"] = 4)).Frames(1);
            Paint(gpu, scene, (x, y) => Math.Min(Math.Min(x, 1 - x), Math.Min(y, 1 - y)) < band);
            scene.Frames(1);
            var result = scene.Sim.result!;
            return new Image(result.Width, result.Height, gpu.ReadPixelsFloat(result));
        });

        var bandShare = 1 - (1 - 2 * band) * (1 - 2 * band);
        Assert.InRange(image.Count(b => b > 0.5f), 0, bandShare * Width * Height);
    }

    [Fact]
    public void Shake_jolts_the_picture_by_whole_pixels_and_parts_its_colours_by_whole_pixels()
    {
        // A jolt of 2.6 pixels sideways: the picture moves by 3 (so nothing is blurred between two pixels), its red
        // and blue part by one more pixel each way (a jolt's 1.3 pixels rounded).
        var (rest, jolted) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Only(s => s["Shake"]["Enabled"]["current"] = true)).Frames(1);
            Paint(gpu, scene, (x, y) => Math.Pow((x - 0.5f) * Width / Height, 2) + Math.Pow(y - 0.5f, 2) < 0.3f * 0.3f);
            scene.Frames(1);
            var (m, result) = (scene.Sim.material, scene.Sim.result!);
            var still = new Image(result.Width, result.Height, gpu.ReadPixelsFloat(result));
            m.SetVector("_shake", new System.Numerics.Vector2(2.6f / Width / 3, 0));
            gpu.Draw(m, m.FindPass("DISPLAY"), result);
            return (still, new Image(result.Width, result.Height, gpu.ReadPixelsFloat(result)));
        });

        var worst = 0f;
        for (var y = 0; y < Height; y++)
            for (var x = 2; x < Width - 4; x++)
                for (var (channel, shift) = (0, 0); channel < 3; channel++)
                {
                    shift = channel switch { 0 => 4, 1 => 3, _ => 2 };
                    worst = Math.Max(worst, Math.Abs(jolted.Pixels[(y * Width + x) * 4 + channel] - rest.Pixels[(y * Width + x + shift) * 4 + channel]));
                }
        // Only the dither, which stays with the screen's pixels, differs: under a step of 8 bits.
        Assert.InRange(worst, 0f, 1f / 255);
    }

    [Fact]
    public void Neon_only_draws_the_outline_of_the_fluid()
    {
        var image = Result(s =>
        {
            s["Neon"]["Enabled"]["current"] = true;
            s["Neon"]["Neon only"]["current"] = true;
        }, radius: 0.25f);

        // The middle of the disc goes dark; its rim glows.
        var middle = image.Mean(Width / 2 - 3, Height / 2 - 3, Width / 2 + 3, Height / 2 + 3);
        var rimX = (int)(Width / 2 + 0.25f * Height) - 1;
        var rim = image.Mean(rimX - 2, Height / 2 - 2, rimX + 2, Height / 2 + 2);
        Assert.True(rim > middle + 0.2f, $"rim {rim}, middle {middle}");
    }

    [Fact]
    public void The_clock_draws_its_digits_over_the_middle()
    {
        var image = Result(s => s["Background"]["Type"]["current"] = new JsonObject { ["name"] = "Clock", ["value"] = "Clock" },
            radius: 0, frames: 3, before: scene => scene.Host.Find("Clock")!.GetComponent<Veloria.Simulation.Clock>()!.now = () => new DateTime(2026, 1, 1, 18, 8, 8));

        // Strokes of light across the middle band, a dark backdrop above it.
        Assert.InRange(image.Count(b => b > 0.8f), 40, Width * Height / 4);
        Assert.InRange(image.Mean(0, Height - 8, Width, Height), 0f, 0.15f);
    }

    [Fact]
    public void Particles_scatter_grains_that_glow_where_there_is_no_dye()
    {
        var plain = Result(_ => { }, radius: 0);
        var dusty = Result(s => s["Particles"]["Enabled"]["current"] = true, radius: 0, frames: 40);

        Assert.Equal(0, plain.Count(b => b > 0.1f));
        // Grains: a sprinkling of lit pixels, most of the picture still dark.
        var lit = dusty.Count(b => b > 0.1f);
        Assert.InRange(lit, Width * Height / 50, Width * Height / 2);
    }
}
