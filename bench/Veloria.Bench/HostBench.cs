using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;

namespace Veloria.Bench;

/// <summary>One rebuild of every target at the default settings on the bench window.</summary>
static class HostBench
{
    const int Rebuilds = 40;

    public static void Run(SdlWindow window, GlGpu gpu)
    {
        using var scene = BenchScene.Open(window, gpu).Frames(FrameBench.Warmup);

        var times = new double[Rebuilds];
        for (var i = 0; i < Rebuilds; i++)
        {
            var watch = Stopwatch.StartNew();
            scene.Sim.resChanged();
            // The allocations and clears are queued work: the rebuild is done when the GPU is.
            gpu.Gl.Finish();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        var (dye, result, screen) = (scene.Sim.density!, scene.Sim.result!, scene.Platform.Screen);
        Console.WriteLine($"bench resChanged screen={screen.Width}x{screen.Height} dye={dye.width}x{dye.height} result={result.Width}x{result.Height} " +
            $"rebuilds={Rebuilds} res_changed_ms_median={times[Rebuilds / 2]:0.00} res_changed_ms_p90={times[Rebuilds * 9 / 10]:0.00}");
    }
}
