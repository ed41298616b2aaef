using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;

namespace Veloria.Bench;

/// <summary>
/// The frame time of the real simulation in one configuration: scripted fingers, a fixed time step, the result
/// image shown on the window as the app shows it. One machine-readable line, then the GPU time of each step.
/// </summary>
static class FrameBench
{
    public const int Warmup = 60, Frames = 600;
    const double FrameSeconds = 1.0 / 60;

    public static void Run(SdlWindow window, GlGpu glGpu, BenchConfig config, double emptyPassMs)
    {
        var gpu = new ProfilingGpu(glGpu);
        using var scene = new BenchScene(window, gpu, config.Sections);
        using var pacer = new FramePacer(glGpu.Gl);
        using var timer = new StepTimer(glGpu.Gl);

        void Frame()
        {
            gpu.StartFrame();
            scene.Host.Frame(FrameSeconds);
            Present(scene, glGpu, window, timer);
            timer.End();
        }

        for (var i = 0; i < Warmup; i++) Frame();
        pacer.FrameQueued();
        timer.Collect();

        if (Environment.GetEnvironmentVariable("NOTIMER") == null) gpu.StepStarting = timer.Start;
        var waitsBefore = glGpu.Waits;
        var times = new double[Frames];
        var passes = new int[Frames];
        var cpu = new double[Frames];
        gpu.DrawMs = 0; gpu.PerPass.Clear();
        for (var i = 0; i < Frames; i++)
        {
            var w0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Frame();
            cpu[i] = System.Diagnostics.Stopwatch.GetElapsedTime(w0).TotalMilliseconds;
            passes[i] = gpu.Passes;
            times[i] = pacer.FrameQueued();
        }
        Console.WriteLine($"# cpu_ms_median={Percentile(cpu, 0.5):0.0} draw_ms={gpu.DrawMs / Frames:0.0} " + string.Join(" ", gpu.PerPass.Select(p => $"{p.Key}={p.Value / Frames:0.00}")));
        var waits = (glGpu.Waits - waitsBefore) / (double)Frames;
        gpu.StepStarting = null; gpu.DrawMs = 0;
        var steps = timer.Collect();

        var recorded = new List<ProfilingGpu.Command>();
        gpu.Recording = recorded;
        Frame();
        gpu.Recording = null;
        var floor = new double[Frames];
        using (var replay = new FloorReplay(gpu, recorded))
        {
            void FloorFrame()
            {
                replay.DrawFrame();
                Present(scene, glGpu, window, null);
            }
            for (var i = 0; i < Warmup; i++) FloorFrame();
            pacer.FrameQueued();
            replay.PerPass.Clear();
            for (var i = 0; i < Frames; i++)
            {
                FloorFrame();
                floor[i] = pacer.FrameQueued();
            }
            Console.WriteLine("# floor " + string.Join(" ", replay.PerPass.Select(p => $"{p.Key}={p.Value / Frames:0.00}")));
        }

        if (Environment.GetEnvironmentVariable("VELORIA_BENCH_PASSES") != null)
            using (var replay = new FloorReplay(gpu, recorded)) PassProfile.Run(config.Name, gpu, recorded, replay);

        var median = Percentile(times, 0.5);
        var floorMedian = Percentile(floor, 0.5);
        Print($"bench config={config.Name} frames={Frames} frame_ms_median={median:0.0} frame_ms_p90={Percentile(times, 0.9):0.0} " +
            $"fps={1000 / median:0.0} passes={Mode(passes)} empty_pass_ms={emptyPassMs:0.00} floor_ms={floorMedian:0.0} gl_waits={waits:0.##}");
        var dye = scene.Sim.density!;
        Print($"bench config={config.Name} frame_over_floor={median / floorMedian:0.00} dye={dye.width}x{dye.height} " +
            $"velocity={scene.Sim.velocity!.width}x{scene.Sim.velocity.height} result={scene.Sim.result!.Width}x{scene.Sim.result.Height}");
        foreach (var (step, ms) in steps)
            Print($"bench config={config.Name} step={step} gpu_ms={ms / Frames:0.00}");
        foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))) Console.WriteLine("# " + line);
    }

    /// <summary>As the app's presenter does: the result image over the whole window.</summary>
    static void Present(BenchScene scene, GlGpu gpu, SdlWindow window, StepTimer? timer)
    {
        timer?.Start("present");
        var (w, h) = window.PixelSize();
        gpu.BlitToWindow(scene.Sim.result!, w, h);
    }

    static double Percentile(double[] values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    static int Mode(int[] values) => values.GroupBy(v => v).MaxBy(g => g.Count())!.Key;

    static void Print(string line) => Console.WriteLine(line);
}
