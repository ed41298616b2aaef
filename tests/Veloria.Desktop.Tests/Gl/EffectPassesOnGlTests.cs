/*
 * Draws single shader passes into small render targets, reads the pixels back and compares them
 * with values worked out on the CPU. The GL work of a test goes through gl.Run, which sends it to
 * the GL thread and hands over the shared GlGpu; plain arrays come back, and most assertions then
 * run on the test's own thread. Picture and Speckled build the inputs, and a test makes its own
 * Material over a statically held program, so uniform values do not leak between tests. Settings
 * changed on the shared GlGpu do outlast a test and have to be put back.
 */
using System.Numerics;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>The effect passes of the shipped program on llvmpipe, each drawn on its own into small targets.</summary>
[Collection(GlCollection.Name)]
public sealed class EffectPassesOnGlTests(GlContext gl)
{
    /// <summary>
    /// Loaded without a GL context, so Switches can list its passes while xunit is still gathering
    /// test data.
    /// </summary>
    static readonly ShaderProgram Shipped = EmbeddedShaders.Load("NavierStokesSim.glsl");

    /// <summary>
    /// Red tells which variant ran: gain when mode is 1, otherwise 0.25. Green carries offset,
    /// which #specialize leaves out, so it shows that an ordinary uniform still reaches a
    /// specialized program.
    /// </summary>
    static readonly ShaderProgram Switched = ShaderProgram.Parse("Switched", """
        #fragment
        in vec2 vUv;
        out vec4 fragColor;
        #pass PICK
        uniform int mode;
        uniform float gain;
        uniform float offset;
        #specialize mode gain
        void main() { fragColor = vec4(mode == 1 ? gain : 0.25, offset, 0.0, 1.0); }
        """);

    /// <summary>A small picture in a render target, drawn from a function of the texel's centre in texture coordinates.</summary>
    static IRenderTarget Picture(GlGpu gpu, int width, int height, Func<float, float, Vector4> colour)
    {
        // The caller owns this target and has to dispose it; the texture, spare target and
        // material made below are gone when the method returns.
        var target = gpu.CreateRenderTarget("picture", width, height, RenderTargetFormat.RGBAHalf);
        var bytes = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // The half moves the sample to the texel's centre: at width 16, texel 0 is asked
                // for x = 0.03125 and texel 15 for 0.96875, so 0 and 1 themselves are not reached.
                var c = colour((x + 0.5f) / width, (y + 0.5f) / height);
                var i = (y * width + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = (Byte(c.X), Byte(c.Y), Byte(c.Z), Byte(c.W));
            }
        // The colours pass through 8 bits here, so the target holds multiples of 1/255 and not
        // quite what the function returned. Tests that need exact inputs read the target back
        // first.
        using var texture = gpu.CreateTexture(width, height, bytes);
        // The pass also reads what it blends toward, which gives the shape to fit the picture to; it must not be
        // the target it draws into.
        using var nothing = gpu.CreateRenderTarget("nothing", width, height, RenderTargetFormat.RGBAHalf);
        using var copy = new Material(Shipped);
        copy.SetTexture("uSource", nothing);
        copy.SetTexture("_background", texture);
        // At 1 the pass delivers _background; the SETIMAGE case in Copies sets 0 and expects
        // uSource back instead.
        copy.SetFloat("intImage", 1);
        gpu.Draw(copy, copy.FindPass("SETIMAGE"), target);
        return target;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps what lies outside 0 to 1: 0.25 gives 63.75 and so 64,
    /// while 1.2 gives 306 and so 255.
    /// </summary>
    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    [Fact]
    public void A_specialized_pass_draws_what_its_values_say_and_reuses_a_variant_it_has()
    {
        // The expected numbers, 0.75, 0.5 and 0.25, are exact in half floats, which is why the
        // assertions can compare without a tolerance.
        var (first, second, back, waitsOnReturn) = gl.Run((_, gpu) =>
        {
            using var material = new Material(Switched);
            using var target = gpu.CreateRenderTarget("pick", 2, 2, RenderTargetFormat.RGBAHalf);
            var pass = material.FindPass("PICK");
            float[] Draw(int mode, float gain)
            {
                material.SetInt("mode", mode);
                material.SetFloat("gain", gain);
                material.SetFloat("offset", 0.5f);
                gpu.Draw(material, pass, target);
                // The first two floats are red and green of the first texel; the triangle's colour
                // does not depend on vUv, so one texel speaks for the target.
                return gpu.ReadPixelsFloat(target)[..2];
            }
            var a = Draw(1, 0.75f);
            var b = Draw(0, 0.75f);
            // Gain is still 0.75 from the last call, so changing mode alone brings back the
            // combination of the first draw.
            material.SetInt("mode", 1);
            var waits = gpu.Waits;
            gpu.Draw(material, pass, target);
            // Taken before the read-back in the return below, so that a wait caused by reading
            // pixels cannot be mistaken for one caused by the draw.
            var drawWaits = gpu.Waits - waits;
            return (a, b, gpu.ReadPixelsFloat(target)[..2], drawWaits);
        });

        Assert.Equal([0.75f, 0.5f], first);
        Assert.Equal([0.25f, 0.5f], second);
        Assert.Equal(first, back);
        // No compiling: the variant made for the first draw came back.
        Assert.Equal(0, waitsOnReturn);
    }

    // Random mode hands the passes new switches with every reroll: the variants it leaves behind must not pile up.
    [Fact]
    public void Variants_no_draw_uses_any_more_are_deleted_when_a_pass_links_another()
    {
        var (alive, again) = gl.Run((_, gpu) =>
        {
            var lifetime = gpu.UnusedVariantLifetime;
            // With no lifetime left, a variant counts as expired as soon as another takes its
            // place. The GlGpu is shared by the whole collection, hence the restore in the finally
            // block, which also runs when a draw throws.
            gpu.UnusedVariantLifetime = TimeSpan.Zero;
            try
            {
                using var material = new Material(Switched);
                using var target = gpu.CreateRenderTarget("pick", 2, 2, RenderTargetFormat.RGBAHalf);
                var pass = material.FindPass("PICK");
                material.SetInt("mode", 1);
                material.SetFloat("offset", 0.5f);
                // Other tests may have left programs alive on the shared GlGpu, so the loop counts
                // from this baseline.
                var before = gpu.LivePrograms;
                var counts = new List<int>();
                // Gain is specialized, so the twelve values from 0 to 11/16 call for twelve
                // variants. If old ones were kept, the counts would climb from 1 to 12 instead of
                // staying at 1.
                for (var i = 0; i < 12; i++)
                {
                    material.SetFloat("gain", i / 16f);
                    gpu.Draw(material, pass, target);
                    counts.Add(gpu.LivePrograms - before);
                }
                // A variant deleted earlier links again and draws what its values say.
                material.SetFloat("gain", 0.75f);
                gpu.Draw(material, pass, target);
                return (counts, gpu.ReadPixelsFloat(target)[..2]);
            }
            finally
            {
                gpu.UnusedVariantLifetime = lifetime;
            }
        });

        Assert.All(alive, n => Assert.Equal(1, n));
        Assert.Equal([0.75f, 0.5f], again);
    }

    public static TheoryData<string, string> Switches()
    {
        var data = new TheoryData<string, string>();
        // One row per pair of pass and switch, so a switch named by two passes is tested in both,
        // and a switch added to the shader is covered without touching this test.
        foreach (var pass in Shipped.Passes)
            foreach (var name in pass.Specialized)
                data.Add(pass.Name, name);
        return data;
    }

    /// <summary>Every switch compiles on its own, as a frame with only that effect on compiles it.</summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void Every_variant_of_a_switch_compiles_and_draws(string pass, string name)
    {
        var pixel = gl.Run((_, gpu) =>
        {
            using var material = new Material(Shipped);
            using var target = gpu.CreateRenderTarget(pass, 4, 4, RenderTargetFormat.RGBAHalf);
            material.SetInt(name, 1);
            // This switch gets the value 2, set as a float as in the pixelation test, in place of
            // the 1 set above.
            if (name == "pixelationType") material.SetFloat(name, 2);
            // No textures or other settings are given, so the colour itself means nothing here;
            // the test asks that the program links, draws and writes no NaN or infinity.
            gpu.Draw(material, material.FindPass(pass), target);
            return gpu.ReadPixelsFloat(target)[..4];
        });

        Assert.All(pixel, c => Assert.True(float.IsFinite(c), $"{pass} with {name} wrote {string.Join(", ", pixel)}"));
    }

    [Fact]
    public void The_sunray_mask_weighs_the_light_of_the_dye_each_of_its_texels_covers_and_leaves_the_dye_alone()
    {
        // Each 2 × 2 block of the dye one colour, from blue over dark to red along x, so each mask texel covers one colour.
        var (before, after, mask) = gl.Run((_, gpu) =>
        {
            // Sixteen texels make eight steps: texel 0 gives floor(0.25) / 7 = 0 and texel 15
            // gives floor(7.75) / 7 = 1. The "is var f" pattern just names the value and matches
            // whatever it is, so the default branch is not taken.
            using var dye = Picture(gpu, 16, 2, (x, _) => MathF.Floor(x * 8) / 7 is var f ? new Vector4(f, 0.5f * f, 1 - f, 1) : default);
            using var target = gpu.CreateRenderTarget("mask", 8, 1, RenderTargetFormat.RHalf);
            using var material = new Material(Shipped);
            // Read before the pass runs, both to prove the dye unchanged and to work out the mask
            // from the stored, 8-bit rounded colours.
            var start = gpu.ReadPixelsFloat(dye);
            material.SetTexture("uTexture", dye);
            gpu.Draw(material, material.FindPass("SUNRAY_MASK"), target);
            return (start, gpu.ReadPixelsFloat(dye), gpu.ReadPixelsFloat(target));
        });

        Assert.Equal(before, after);
        static float SmoothStep(float a, float b, float x) => Math.Clamp((x - a) / (b - a), 0, 1) is var t ? t * t * (3 - 2 * t) : 0;
        for (var i = 0; i < 8; i++)
        {
            // Mask texel i covers dye texels 2i and 2i + 1, which share a colour, so the left one
            // in the bottom row is enough; four floats per texel make that index 24 for i = 3.
            var texel = i * 2 * 4;
            var light = SmoothStep(0.15f, 0.9f, Math.Max(before[texel], Math.Max(before[texel + 1], before[texel + 2])));
            // For i = 3 the strongest channel is blue at about 0.57, which smoothsteps to about
            // 0.59 and squares to about 0.35. The read-back has four floats per texel even for a
            // one-channel target, hence i * 4.
            Assert.Equal(light * light, mask[i * 4], 0.002f);
        }
        // Blue fades as red grows: the middle is the darkest, the ends are bright.
        Assert.True(mask[0] > mask[16] && mask[28] > mask[16], string.Join(", ", mask.Where((_, i) => i % 4 == 0)));
    }

    [Fact]
    public void Rays_that_reach_nowhere_show_the_mask_under_them_at_their_strength()
    {
        var (source, rays) = gl.Run((_, gpu) =>
        {
            using var mask = Picture(gpu, 8, 4, Speckled);
            using var target = gpu.CreateRenderTarget("rays", 8, 4, RenderTargetFormat.RHalf);
            using var material = new Material(Shipped);
            material.SetTexture("uTexture", mask);
            // Zero density keeps the rays on their own texel, so the result may depend on that
            // mask texel alone; the speckled mask would betray any neighbour mixed in.
            material.SetFloat("_SunraysDensity", 0);
            material.SetFloat("_SunraysIterations", 4);
            material.SetFloat("_SunraysWeight", 1);
            material.SetFloat("_SunraysExposure", 0.25f);
            gpu.Draw(material, material.FindPass("SUNRAY_SHADER"), target);
            return (gpu.ReadPixelsFloat(mask), gpu.ReadPixelsFloat(target));
        });

        for (var i = 0; i < 32; i++) Assert.Equal(source[i * 4] * 0.5f, rays[i * 4], 0.002f);
    }

    /// <summary>A picture whose neighbouring texels differ everywhere, so any filtering shows.</summary>
    static Vector4 Speckled(float x, float y)
    {
        // The fraction of a large multiple of a sine: it jumps between neighbours yet is the same
        // on each run. With h = 0.3 the colour is 0.3, 0.7, 0.1.
        var h = MathF.Abs(MathF.Sin(x * 917.3f + y * 311.7f) * 43758.5f) % 1;
        return new Vector4(h, 1 - h, (h * 7) % 1, 1);
    }

    /// <summary>
    /// The columns are the pass, the value given to both noWalls and intImage, and the width of the
    /// border left out of the comparison because the pass rewrites it.
    /// </summary>
    public static TheoryData<string, float, int> Copies() => new()
    {
        { "BORDER", 1, 1 },  // "No walls": the ring inside the outer one is copied out
        { "BORDER", 0, 1 },  // "Connected": the outer ring blends with the opposite edge
        { "SETIMAGE", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void What_a_pass_carries_through_comes_out_texel_for_texel_however_often_it_runs(string pass, float setting, int ring)
    {
        const int W = 32, H = 16;
        var (source, copied) = gl.Run((_, gpu) =>
        {
            using var a = Picture(gpu, W, H, Speckled);
            using var b = gpu.CreateRenderTarget("b", W, H, RenderTargetFormat.RGBAHalf);
            // White, so that a background leaking into the copy would stand out against the
            // speckles.
            using var picture = gpu.CreateTexture(1, 1, [255, 255, 255, 255]);
            using var material = new Material(Shipped);
            material.SetFloat("noWalls", setting);
            material.SetFloat("intImage", setting);
            material.SetTexture("_background", picture);
            material.SetVector("texelSize", new Vector2(1f / W, 1f / H));
            var start = gpu.ReadPixelsFloat(a);
            // The two targets swap roles so that a pass does not read what it draws into, and
            // small errors can add up over the runs. The count must stay even: draw 19 goes from b
            // to a, and a is the one read.
            for (var i = 0; i < 20; i++)
            {
                var (from, to) = i % 2 == 0 ? (a, b) : (b, a);
                material.SetTexture("uSource", from);
                gpu.Draw(material, material.FindPass(pass), to);
            }
            return (start, gpu.ReadPixelsFloat(a));
        });

        for (var y = ring; y < H - ring; y++)
            for (var x = ring; x < W - ring; x++)
            {
                var i = (y * W + x) * 4;
                // Exact equality of red, green and blue; alpha is left out by the i + 3 bound.
                Assert.Equal(source[i..(i + 3)], copied[i..(i + 3)]);
            }
    }

    [Fact]
    public void The_one_ray_blur_is_what_two_passes_of_the_small_blur_give()
    {
        const int W = 16, H = 12;
        var (source, blurred) = gl.Run((_, gpu) =>
        {
            using var rays = Picture(gpu, W, H, Speckled);
            using var target = gpu.CreateRenderTarget("blurred", W, H, RenderTargetFormat.RHalf);
            using var material = new Material(Shipped);
            material.SetTexture("uTexture", rays);
            material.SetVector("texelSize", new Vector2(1f / W, 1f / H));
            gpu.Draw(material, material.FindPass("BLUR"), target);
            return (gpu.ReadPixelsFloat(rays).Where((_, i) => i % 4 == 0).ToArray(), gpu.ReadPixelsFloat(target).Where((_, i) => i % 4 == 0).ToArray());
        });

        // The small blur: 0.36 of the texel and 0.16 of each diagonal neighbour, the edge texel standing in beyond the edge.
        static float[] Small(float[] v) => [.. Enumerable.Range(0, W * H).Select(i =>
        {
            // Clamping the coordinates repeats the edge texel: At(-1, 3) reads column 0 of row 3.
            float At(int x, int y) => v[Math.Clamp(y, 0, H - 1) * W + Math.Clamp(x, 0, W - 1)];
            var (x, y) = (i % W, i / W);
            return 0.36f * At(x, y) + 0.16f * (At(x - 1, y - 1) + At(x + 1, y - 1) + At(x - 1, y + 1) + At(x + 1, y + 1));
        })];
        var twice = Small(Small(source));
        // Two small blurs reach two texels far. Nearer the edge, clamping the intermediate picture
        // differs from clamping the source once, so that margin is left out.
        for (var y = 2; y < H - 2; y++)
            for (var x = 2; x < W - 2; x++) Assert.Equal(twice[y * W + x], blurred[y * W + x], 0.002f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Pixelation_gives_each_cell_one_colour(int type)
    {
        var row = gl.Run((_, gpu) =>
        {
            using var dye = Picture(gpu, 128, 72, (x, y) => new Vector4(x, y, 0.5f, 1));
            using var target = gpu.CreateRenderTarget("layer", 128, 72, RenderTargetFormat.RGBAHalf);
            using var material = new Material(Shipped);
            material.SetTexture("_HighTex", dye);
            material.SetFloat("usingPixelation", 1);
            material.SetFloat("pixelationType", type);
            // 16 pixels of a 1024-wide picture: two texels of this one.
            material.SetFloat("pixelationSize", 16);
            gpu.Draw(material, material.FindPass("FLAREFINAL"), target);
            var pixels = gpu.ReadPixelsFloat(target);
            // Red along row 36, the middle of 72; the dye's red equals x, so it should climb from
            // left to right.
            return Enumerable.Range(0, 128).Select(x => pixels[(36 * 128 + x) * 4]).ToArray();
        });

        // Along a row the red of a gradient grows in steps: far fewer distinct values than pixels.
        var steps = row.Select(r => MathF.Round(r, 2)).Distinct().Count();
        // Cells two texels wide leave about 64 colours in 128 columns, 1/64 apart and so still
        // distinct in hundredths. A smooth ramp from 0 to 1 would fill all 101 hundredths and miss
        // the range.
        Assert.InRange(steps, 20, 100);
        // Guards against a row that has few colours because the gradient was lost.
        Assert.True(row[^1] > row[0] + 0.5f, $"{row[0]} .. {row[^1]}");
    }

    [Fact]
    public void Aberration_parts_the_colours_toward_the_edges_and_leaves_the_middle()
    {
        var (middle, edge) = gl.Run((_, gpu) =>
        {
            // A white bar across the middle column, black elsewhere.
            using var dye = Picture(gpu, 64, 36, (x, y) => Math.Abs(x - 0.5f) < 0.05f || x > 0.9f && x < 0.95f ? Vector4.One : new Vector4(0, 0, 0, 1));
            using var target = gpu.CreateRenderTarget("layer", 64, 36, RenderTargetFormat.RGBAHalf);
            using var material = new Material(Shipped);
            material.SetTexture("_HighTex", dye);
            material.SetFloat("usingChromaticAbb", 1);
            material.SetFloat("_AbberationIntensity", 1);
            gpu.Draw(material, material.FindPass("FLAREFINAL"), target);
            var pixels = gpu.ReadPixelsFloat(target);
            float[] At(int x)
            {
                var start = (18 * 64 + x) * 4;
                return pixels[start..(start + 3)];
            }
            // Column 32 lies inside the middle bar, columns 29 to 34. Columns 54 to 63 enclose the
            // second bar, 58 to 60, with dark room on both sides for the colours to spread into.
            return (At(32), Enumerable.Range(54, 10).Select(At).ToArray());
        });

        Assert.All(middle, c => Assert.InRange(c, 0.9f, 1.1f));
        // Near the edge some pixels lean red and others blue: the bar has split into a spectrum.
        Assert.Contains(edge, p => p[0] > p[2] + 0.1f);
        // Both leanings are required, since one alone could come from a tint over the whole
        // picture.
        Assert.Contains(edge, p => p[2] > p[0] + 0.1f);
    }
}
