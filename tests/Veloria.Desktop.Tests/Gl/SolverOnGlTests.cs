using System.Numerics;
using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>The solver's passes on llvmpipe: what they do to the dye and the velocity, read back.</summary>
[Collection(GlCollection.Name)]
public sealed class SolverOnGlTests(GlContext gl)
{
    const int Width = 128, Height = 72;

    /// <summary>Small fields and no effects, so the dye read back is the dye the solver left.</summary>
    static Action<JsonNode> Plain(Action<JsonNode>? more = null) => s =>
    {
        OfferedSize.Choose(s, "Resolution", Width);
        OfferedSize.Choose(s, "Complexity", 64);
        s["Bloom"]["Enabled"]["current"] = false;
        s["Sunrays"]["Enabled"]["current"] = false;
        more?.Invoke(s);
    };

    static float Brightness(float[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return rgba[i] + rgba[i + 1] + rgba[i + 2];
    }

    [Fact]
    public void A_drag_across_a_black_screen_leaves_dye_along_its_path()
    {
        var (dye, errors) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain()).Frames(2);
            var input = scene.Platform.Input.Events;
            // Left to right through the middle of the screen, 4 px a frame; window rows count from the top.
            input.Add(new InputEvent(InputEventType.Down, -1, 16, 36));
            scene.Frames(1);
            for (var x = 20; x <= 112; x += 4)
            {
                input.Clear();
                input.Add(new InputEvent(InputEventType.Move, -1, x, 36));
                scene.Frames(1);
            }
            input.Clear();
            input.Add(new InputEvent(InputEventType.Up, -1, 112, 36));
            scene.Frames(1);
            input.Clear();
            var density = scene.Sim.density!.Read();
            return ((density.Width, density.Height, gpu.ReadPixelsFloat(density)), scene.Log.Errors.ToList());
        });

        Assert.Empty(errors);
        var (w, h, pixels) = dye;
        Assert.Equal((Width, Height), (w, h));
        // Along the path, bright; in the corners far from it, still black.
        foreach (var x in new[] { 40, 64, 88, 104 })
        {
            var along = Enumerable.Range(h / 2 - 4, 8).Max(y => Brightness(pixels, w, x, y));
            Assert.True(along > 0.5f, $"dye at x {x}: {along}");
        }
        foreach (var (x, y) in new[] { (2, 2), (w - 3, 2), (2, h - 3), (w - 3, h - 3) })
            Assert.True(Brightness(pixels, w, x, y) < 0.02f, $"dye in the corner {x}, {y}: {Brightness(pixels, w, x, y)}");
    }

    [Fact]
    public void Every_pending_splat_reaches_the_dye_also_beyond_one_draws_share()
    {
        const int count = NavierStokesSim.MaxSplatsPerDraw + 8;
        var (dye, errors) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain()).Frames(2);
            var sim = scene.Sim;
            for (var i = 0; i < count; i++)
            {
                sim.targetPointAct.Add(new Vector2((i + 0.5f) / count, 0.5f));
                sim.splatDelta.Add(Vector2.Zero);
                sim.splatRadius.Add(0.0003f);
                sim.splatColor.Add(new Vector4(1, 1, 1, 1));
            }
            scene.Frames(1);
            var density = sim.density!.Read();
            return (gpu.ReadPixelsFloat(density), scene.Log.Errors.ToList());
        });

        Assert.Empty(errors);
        var lit = Enumerable.Range(0, count).Where(i =>
        {
            var x = (int)((i + 0.5f) / count * Width);
            return Brightness(dye, Width, x, Height / 2) > 1;
        });
        Assert.Equal(Enumerable.Range(0, count), lit);
    }

    [Fact]
    public void A_pile_of_the_strongest_splats_on_one_spot_leaves_a_finite_bounded_velocity()
    {
        var (velocity, errors) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain(s =>
            {
                s["Fluid"]["Intensity"]["current"] = 3;
                s["Fluid"]["Splat Force"]["current"] = 300;
            })).Frames(2);
            var sim = scene.Sim;
            // Forty flings across the whole screen in one frame, all through the middle: far more than a half float holds summed.
            for (var i = 0; i < 40; i++)
            {
                sim.targetPointAct.Add(new Vector2(0.5f, 0.5f));
                sim.splatDelta.Add(new Vector2(300 * 50, 0));
                sim.splatRadius.Add(0.004f);
                sim.splatColor.Add(new Vector4(1, 1, 1, 1));
            }
            scene.Frames(1);
            var after = gpu.ReadPixelsFloat(sim.velocity!.Read());
            scene.Frames(5);
            return (after.Concat(gpu.ReadPixelsFloat(sim.velocity!.Read())).ToArray(), scene.Log.Errors.ToList());
        });

        Assert.Empty(errors);
        Assert.All(velocity, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 4000, $"velocity {v}"));
        Assert.Contains(velocity, v => Math.Abs(v) > 1000);
    }

    /// <summary>Mixing, splat colour → what a pixel at spot weight w shows over a field of colour f.</summary>
    public static TheoryData<string, Vector3> Mixings => new()
    {
        { "Normal", new Vector3(0.9f, 0.8f, 0.5f) },
        { "Additive", new Vector3(0.9f, 0.8f, 0.5f) },
        // Brighter than the field: painted as plain mixing paints; darker: the field stays.
        { "Lighter Color", new Vector3(0.9f, 0.8f, 0.5f) },
        { "Lighter Color", new Vector3(0.3f, 0.05f, 0.1f) },
    };

    static Vector3 Mixed(string mixing, Vector3 f, Vector3 c, float w)
    {
        var cover = Math.Clamp(w * 2, 0, 1);
        var painted = Vector3.Lerp(f, c, cover);
        static float Luminance(Vector3 v) => Vector3.Dot(v, new Vector3(0.2126f, 0.7152f, 0.0722f));
        return mixing switch
        {
            "Additive" => Vector3.One - (Vector3.One - f) * (Vector3.One - c * Math.Clamp(w * 0.5f, 0, 1)),
            "Lighter Color" => Luminance(painted) < Luminance(f) ? f : painted,
            _ => painted,
        };
    }

    [Theory]
    [MemberData(nameof(Mixings))]
    public void A_splat_lays_its_colour_on_the_dye_by_the_colour_mixing(string mixing, Vector3 colour)
    {
        const float radius = 0.002f;
        var field = new Vector3(0.2f, 0.4f, 0.1f);
        var (dye, intensity, errors) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain(s =>
                s["Color"]["Color mixing"]["current"] = new JsonObject { ["name"] = mixing, ["value"] = mixing })).Frames(2);
            var sim = scene.Sim;
            // Still fluid over an even colour: the advection keeps every texel where it is and only fades it.
            gpu.Clear(sim.density!.Read(), field.X, field.Y, field.Z, 1);
            sim.targetPointAct.Add(new Vector2(0.5f, 0.5f));
            sim.splatDelta.Add(Vector2.Zero);
            sim.splatRadius.Add(radius);
            sim.splatColor.Add(new Vector4(colour, 1));
            scene.Frames(1);
            return (gpu.ReadPixelsFloat(sim.density.Read()), sim.Solver.SplatIntensity, scene.Log.Errors.ToList());
        });

        Assert.Empty(errors);
        Vector3 At(int x, int y) => new(dye[(y * Width + x) * 4], dye[(y * Width + x) * 4 + 1], dye[(y * Width + x) * 4 + 2]);
        // A corner lies far beyond the spot: there the field only faded.
        var faded = At(0, 0);
        Assert.InRange(faded.Y, 0.3f, 0.4f);
        var worst = 0f;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                // Distance in screen heights from the middle, as the spot measures it on a landscape screen.
                var d = new Vector2(((x + 0.5f) / Width - 0.5f) * Width / Height, (y + 0.5f) / Height - 0.5f);
                var w = MathF.Exp(-d.LengthSquared() / radius) * intensity;
                worst = MathF.Max(worst, (At(x, y) - Mixed(mixing, faded, colour, w)).Length());
            }
        // Half floats hold three digits.
        Assert.True(worst < 4e-3f, $"{mixing}: a pixel is {worst} off");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3.3f)]
    [InlineData(3.95f)]
    public void Without_input_the_dye_fades_by_its_durability(float durability)
    {
        var (before, after) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain(s => s["Fluid"]["Durability"]["current"] = durability)).Frames(2);
            var input = scene.Platform.Input.Events;
            input.Add(new InputEvent(InputEventType.Down, 0, 64, 36, 1, PointerKind.Touch));
            scene.Frames(1);
            input.Clear();
            // Held longer than a tap, so letting go throws no splash.
            scene.Frames(25);
            input.Add(new InputEvent(InputEventType.Up, 0, 64, 36, 0, PointerKind.Touch));
            scene.Frames(1);
            input.Clear();
            var total = () => gpu.ReadPixelsFloat(scene.Sim.density!.Read()).Where((_, i) => i % 4 != 3).Sum();
            var start = total();
            scene.Frames(60);
            return (start, total());
        });

        // A held touch splats no motion: the dye stays where it is and only fades, by 1 + dissipation × dt ×
        // the dye's share per frame, dissipation being 4 − "Durability".
        var expected = MathF.Pow(1 / (1 + (4 - durability) / 60 * 0.35f), 60);
        Assert.True(before > 10, $"dye painted: {before}");
        Assert.InRange(after / before, expected * 0.9f, Math.Min(1, expected * 1.1f));
    }

    [Fact]
    public void Ten_pressure_sweeps_take_most_of_the_divergence_out_of_the_velocity()
    {
        float start = 0;
        float[] cells = [], kept = [];
        var after = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain()).Frames(1);
            var sim = scene.Sim;
            var m = sim.smat!;
            var (velocity, pressure) = (sim.velocity!, sim.pressure!);
            var texel = new Vector2(1f / velocity.width, 1f / velocity.height);

            // A jet to the right in the middle of a still fluid, as big as a touch's splat at the default "Size":
            // fluid piles up ahead of it and thins behind.
            m.SetFloat("dt", 1);
            m.SetFloat("dir", 1);
            m.SetFloat("_SplatIntensity", 1);
            m.SetFloat("landscape", 1);
            m.SetTexture("uTarget", velocity.Read());
            m.SetVector("color", new Vector2(40, 0));
            m.SetVector("targetPoint", new Vector2(0.5f, 0.5f));
            m.SetFloat("radius", 0.4f / 100);
            Draw(gpu, m, velocity, sim.passSplat);
            var jet = gpu.ReadPixelsFloat(velocity.Read());
            (start, cells) = (Divergence(jet, velocity.width, velocity.height), CellDivergence(jet, velocity.width, velocity.height));

            // Ten sweeps, the first of which works out the divergence and keeps it in the pressure's second channel.
            m.SetVector("texelSize", texel);
            m.SetTexture("uVelocity", velocity.Read());
            m.SetFloat("value", 0);
            m.SetInt("firstSweep", 1);
            m.SetInt("sweepsInPass", 1);
            for (var i = 0; i < 10; i++)
            {
                m.SetTexture("uPressure", pressure.Read());
                Draw(gpu, m, pressure, sim.passPressure);
                if (i == 0) kept = Channel(gpu.ReadPixelsFloat(pressure.Read()), 1);
                m.SetFloat("value", 1);
                m.SetInt("firstSweep", 0);
            }
            // The velocity's advection takes the gradient out as it reads; with no time step it moves nothing.
            m.SetFloat("dt", 0);
            m.SetFloat("isVel", 1);
            m.SetFloat("isBackground", 0);
            m.SetFloat("warp", 0);
            m.SetInt("splat", 0);
            m.SetInt("splatsOnly", 0);
            m.SetTexture("uVelocity", velocity.Read());
            m.SetTexture("uSource", velocity.Read());
            m.SetTexture("uPressure", pressure.Read());
            Draw(gpu, m, velocity, m.Program.FindPass("ADVECTION"));
            Assert.Equal(GLEnum.NoError, gpu.Gl.GetError());
            return Divergence(gpu.ReadPixelsFloat(velocity.Read()), velocity.width, velocity.height);
        });

        Assert.True(start > 0.5f, $"divergence before: {start}");
        Assert.True(after < start * 0.2f, $"divergence before {start}, after {after}");
        // The divergence the sweeps worked from is the jet's, cell for cell (half floats: three digits).
        var worst = cells.Zip(kept, (c, k) => Math.Abs(c - k) / (Math.Abs(c) + 0.05f)).Max();
        Assert.True(worst < 0.01f, $"kept divergence differs by {worst:P1} of a cell's");
    }

    [Theory]
    [InlineData("Walls")]
    [InlineData("Connected")]
    [InlineData("No walls")]
    public void Two_sweeps_in_one_pass_leave_the_pressure_two_passes_leave(string borders)
    {
        var (paired, apart) = gl.Run((_, gpu) =>
        {
            using var scene = HeadlessGame.On(gpu, Width, Height, Plain(s => s["Fluid"]["Borders"]["current"] = borders)).Frames(1);
            var sim = scene.Sim;
            var m = sim.smat!;
            var (velocity, pressure) = (sim.velocity!, sim.pressure!);
            // Jets against two edges and a corner, so the cells beyond every edge take part.
            m.SetFloat("dt", 1);
            m.SetFloat("dir", 1);
            m.SetFloat("_SplatIntensity", 1);
            m.SetFloat("landscape", 1);
            m.SetFloat("radius", 0.4f / 100);
            foreach (var (point, push) in new[] { (new Vector2(0.02f, 0.5f), new Vector2(-40, 7)), (new Vector2(0.97f, 0.96f), new Vector2(30, 25)),
                         (new Vector2(0.5f, 0.03f), new Vector2(9, -35)) })
            {
                m.SetTexture("uTarget", velocity.Read());
                m.SetVector("color", push);
                m.SetVector("targetPoint", point);
                Draw(gpu, m, velocity, sim.passSplat);
            }
            m.SetFloat("_NoWalls", borders == "Walls" ? 0 : 1);
            m.SetFloat("noWalls", borders == "No walls" ? 1 : 0);
            m.SetVector("texelSize", new Vector2(1f / pressure.width, 1f / pressure.height));
            m.SetTexture("uVelocity", velocity.Read());
            m.SetFloat("value", 0.8f);
            m.SetInt("sweepsInPass", 1);
            for (var i = 0; i < 3; i++)
            {
                m.SetInt("firstSweep", i == 0 ? 1 : 0);
                m.SetTexture("uPressure", pressure.Read());
                Draw(gpu, m, pressure, sim.passPressure);
            }
            m.SetInt("firstSweep", 0);
            using var start = gpu.CreateRenderTarget("start", pressure.width, pressure.height, RenderTargetFormat.RGHalf);
            using var between = gpu.CreateRenderTarget("between", pressure.width, pressure.height, RenderTargetFormat.RGHalf);
            using var two = gpu.CreateRenderTarget("two", pressure.width, pressure.height, RenderTargetFormat.RGHalf);
            using var one = gpu.CreateRenderTarget("one", pressure.width, pressure.height, RenderTargetFormat.RGHalf);
            // A pressure field that carries over, scaled on the way in as a frame's first pass scales it.
            m.SetFloat("value", 1);
            m.SetTexture("uPressure", pressure.Read());
            gpu.Draw(m, sim.passPressure, start);
            m.SetFloat("value", 0.7f);
            m.SetTexture("uPressure", start);
            gpu.Draw(m, sim.passPressure, between);
            m.SetFloat("value", 1);
            m.SetTexture("uPressure", between);
            gpu.Draw(m, sim.passPressure, one);
            m.SetFloat("value", 0.7f);
            m.SetInt("sweepsInPass", 2);
            m.SetTexture("uPressure", start);
            gpu.Draw(m, sim.passPressure, two);
            Assert.Equal(GLEnum.NoError, gpu.Gl.GetError());
            return (gpu.ReadPixelsFloat(two), gpu.ReadPixelsFloat(one));
        });

        Assert.Contains(apart, v => MathF.Abs(v) > 0.01f);
        // The same sweeps, each value rounded as the target stores it: equal but where the compiler's freedom to
        // fuse and order the arithmetic (no "precise" in GLSL 3.30) moves a value across a half's step, now and then.
        var differing = Enumerable.Range(0, apart.Length).Where(i => paired[i] != apart[i]).ToList();
        var beyondAStep = differing.Where(i => MathF.Abs(paired[i] - apart[i]) > HalfStep(apart[i])).ToList();
        Assert.True(beyondAStep.Count == 0, $"{beyondAStep.Count} values differ by more than a half's step, the first at " +
            $"{beyondAStep.FirstOrDefault()}: {paired[beyondAStep.FirstOrDefault()]} against {apart[beyondAStep.FirstOrDefault()]}");
        Assert.True(differing.Count <= apart.Length / 1000, $"{differing.Count} of {apart.Length} values differ");
    }

    /// <summary>The step from a half-float value to the next one away from zero.</summary>
    static float HalfStep(float value)
    {
        var half = (Half)MathF.Abs(value);
        return (float)Half.BitIncrement(half) - (float)half;
    }

    static void Draw(GlGpu gpu, Material m, RenderTextureDoubleBuffered pair, int pass)
    {
        gpu.Draw(m, pass, pair.Write());
        pair.Swap();
    }

    static float[] Channel(float[] rgba, int channel) => [.. rgba.Where((_, i) => i % 4 == channel)];

    /// <summary>Every cell's divergence as the first sweep works it out: central differences, walls mirroring the normal velocity.</summary>
    static float[] CellDivergence(float[] rgba, int width, int height)
    {
        float At(int x, int y, int c)
        {
            var sign = (c == 0 && (x < 0 || x >= width)) || (c == 1 && (y < 0 || y >= height)) ? -1 : 1;
            return sign * rgba[(Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)) * 4 + c];
        }
        var values = new float[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                values[y * width + x] = 0.5f * (At(x + 1, y, 0) - At(x - 1, y, 0) + At(x, y + 1, 1) - At(x, y - 1, 1));
        return values;
    }

    /// <summary>Root mean square of the divergence inside the walls, differenced as the passes do.</summary>
    static float Divergence(float[] rgba, int width, int height)
    {
        float U(int x, int y) => rgba[(y * width + x) * 4];
        float V(int x, int y) => rgba[(y * width + x) * 4 + 1];
        double sum = 0;
        var cells = 0;
        for (var y = 1; y < height - 1; y++)
            for (var x = 1; x < width - 1; x++)
            {
                var d = 0.5 * (U(x + 1, y) - U(x - 1, y) + V(x, y + 1) - V(x, y - 1));
                sum += d * d;
                cells++;
            }
        return (float)Math.Sqrt(sum / cells);
    }
}
