using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The fixed cost of one full-screen pass: passes alternate between two targets as a frame's passes do,
/// once writing a constant (empty) and once reading the other target (a copy).
/// </summary>
static class PassBench
{
    const int Warmup = 60, Passes = 600;

    /// <summary>
    /// At the window's size, at the default dye and result size, and at the default velocity grid. Returns the
    /// empty pass at the velocity grid's size: the fixed cost of a pass, whatever it draws.
    /// </summary>
    public static double Run(GlGpu gpu, int width, int height)
    {
        using var material = new Material(ProbePasses.Program);
        var fixedCost = 0.0;
        foreach (var (w, h) in new[] { (width, height), (1024, 576), (128, 72) })
        {
            using var a = gpu.CreateRenderTarget("a", w, h, RenderTargetFormat.RGBAHalf);
            using var b = gpu.CreateRenderTarget("b", w, h, RenderTargetFormat.RGBAHalf);
            var empty = Measure(gpu, material, ProbePasses.Empty, a, b);
            var copy = Measure(gpu, material, ProbePasses.Copy, a, b);
            Console.WriteLine($"bench pass target={w}x{h} format=RGBAHalf passes={Passes} empty_pass_ms={empty:0.000} copy_pass_ms={copy:0.000}");
            fixedCost = empty;
        }
        return fixedCost;
    }

    static double Measure(GlGpu gpu, Material material, int pass, IRenderTarget a, IRenderTarget b)
    {
        void Draw(int i)
        {
            var (source, target) = i % 2 == 0 ? (a, b) : (b, a);
            material.SetTexture("uSource", source);
            gpu.Draw(material, pass, target);
        }
        for (var i = 0; i < Warmup; i++) Draw(i);
        gpu.Gl.Finish();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Passes; i++) Draw(i);
        gpu.Gl.Finish();
        return watch.Elapsed.TotalMilliseconds / Passes;
    }
}
