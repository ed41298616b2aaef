using System.Diagnostics;
using Veloria.Desktop;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Simulation;
using Veloria.Storage;

namespace Veloria.Bench;

/// <summary>The main scene at the default settings on the bench window: one rebuild of every target, and one frame of the host.</summary>
static class HostBench
{
    const int Rebuilds = 40, Warmup = 60, Frames = 600;

    public static void Run(SdlWindow window, GlGpu gpu)
    {
        var home = Directory.CreateTempSubdirectory("veloria-bench-").FullName;
        try
        {
            var log = new MemoryLog();
            var screen = new SdlScreen(window, log);
            var host = new EngineHost(new PlatformServices
            {
                Log = log, Preferences = new MemoryPreferences(), Resources = new EmbeddedResources(), Folders = StorageFolders.Under(home),
                Screen = screen, Input = new SdlInput(window), Links = new SdlLinks(log), Device = new DesktopDeviceBridge(false), Gpu = gpu,
            });
            MainScene.Build(host);
            var sim = host.MainCamera!.GetComponent<NavierStokesSim>()!;
            for (var i = 0; i < Warmup; i++) host.Frame(1.0 / 60);

            var times = new double[Rebuilds];
            for (var i = 0; i < Rebuilds; i++)
            {
                var watch = Stopwatch.StartNew();
                sim.resChanged();
                // The allocations and clears are queued work: the rebuild is done when the GPU is.
                gpu.Gl.Finish();
                times[i] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(times);
            var (dye, result) = (sim.density!, sim.result!);
            Console.WriteLine($"bench resChanged screen={screen.Width}x{screen.Height} dye={dye.width}x{dye.height} result={result.Width}x{result.Height} " +
                $"rebuilds={Rebuilds} res_changed_ms_median={times[Rebuilds / 2]:0.00} res_changed_ms_p90={times[Rebuilds * 9 / 10]:0.00}");

            for (var i = 0; i < Warmup; i++) host.Frame(1.0 / 60);
            gpu.Gl.Finish();
            var waitsBefore = gpu.Waits;
            var frames = Stopwatch.StartNew();
            for (var i = 0; i < Frames; i++) host.Frame(1.0 / 60);
            gpu.Gl.Finish();
            Console.WriteLine($"bench host frames={Frames} frame_ms={frames.Elapsed.TotalMilliseconds / Frames:0.000} gl_waits={(gpu.Waits - waitsBefore) / (double)Frames:0.##}");
            host.UnloadScene(host.ActiveScene!);
            foreach (var line in log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))) Console.WriteLine("# " + line);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
