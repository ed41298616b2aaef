using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The frame time of the real simulation in one configuration: scripted fingers, a fixed time step, the result
/// image shown on the window as the app shows it. One machine-readable line, then the GPU time of each step.
/// The floor, the same frame's passes with a trivial shader, runs in blocks between the blocks of real frames,
/// so both see the same machine: other work on it moves both alike.
/// </summary>
static class FrameBench
{
    public const int Warmup = 60, Frames = 600;
    const int Block = 30, TimedFrames = 120;

    /// <summary>Adds each pass's shading cost per draw, apart from the fixed cost of a pass.</summary>
    public static bool ShaderCosts { get; set; }

    public static void Run(SdlWindow window, GlGpu glGpu, BenchConfig config, double emptyPassMs, bool profilePasses)
    {
        var gpu = new ProfilingGpu(glGpu);
        using var scene = BenchScene.Open(window, gpu, config.Sections);
        using var pacer = new FramePacer(glGpu.Gl);
        using var timer = new StepTimer(glGpu.Gl);

        void Frame()
        {
            gpu.StartFrame();
            scene.Frames();
            var timed = gpu.StepStarting != null;
            Present(scene, glGpu, window, timed ? timer : null);
            if (timed) timer.End();
        }

        for (var i = 0; i < Warmup; i++) Frame();
        if (config.Records) scene.Recorder().StartRecording();
        for (var i = 0; i < Warmup; i++) Frame();
        var recorded = new List<ProfilingGpu.Command>();
        gpu.Recording = recorded;
        Frame();
        gpu.Recording = null;
        using var floorReplay = new FloorReplay(gpu, recorded);
        void FloorFrame()
        {
            floorReplay.DrawFrame();
            Present(scene, glGpu, window, null);
        }
        for (var i = 0; i < Warmup; i++) FloorFrame();
        pacer.FrameQueued();

        var times = new List<double>(Frames);
        var floor = new List<double>(Frames);
        var passes = new List<int>(Frames);
        var waits = 0L;
        while (times.Count < Frames)
        {
            var waitsBefore = glGpu.Waits;
            for (var i = 0; i < Block; i++)
            {
                Frame();
                passes.Add(gpu.Passes);
                times.Add(pacer.FrameQueued());
            }
            waits += glGpu.Waits - waitsBefore;
            // The first frame after a switch still holds the other kind's work.
            FloorFrame();
            pacer.FrameQueued();
            for (var i = 0; i < Block; i++)
            {
                FloorFrame();
                floor.Add(pacer.FrameQueued());
            }
            Frame();
            pacer.FrameQueued();
        }

        // The step times come from frames of their own: the queries cost time too, which the frames measured
        // above must not carry when the floor frames do not.
        gpu.StepStarting = timer.Start;
        for (var i = 0; i < TimedFrames; i++) Frame();
        gpu.StepStarting = null;
        var steps = timer.Collect();

        var median = Percentile(times, 0.5);
        var floorMedian = Percentile(floor, 0.5);
        Console.WriteLine($"bench config={config.Name} frames={times.Count} frame_ms_median={median:0.0} frame_ms_p90={Percentile(times, 0.9):0.0} " +
            $"fps={1000 / median:0.0} passes={Mode(passes)} empty_pass_ms={emptyPassMs:0.00} floor_ms={floorMedian:0.0} gl_waits={waits / (double)times.Count:0.##}");
        var (dye, velocity, result) = (scene.Sim.density!, scene.Sim.velocity!, scene.Sim.result!);
        Console.WriteLine($"bench config={config.Name} frame_over_floor={median / floorMedian:0.00} dye={dye.width}x{dye.height} " +
            $"velocity={velocity.width}x{velocity.height} result={result.Width}x{result.Height} window={window.PixelWidth}x{window.PixelHeight}");
        foreach (var (step, ms) in steps)
            Console.WriteLine($"bench config={config.Name} step={step} gpu_ms={ms / TimedFrames:0.00}");
        if (profilePasses) PassProfile.Run(config.Name, gpu, recorded, pacer, () => Present(scene, glGpu, window, null));
        if (ShaderCosts) ShaderCost.Run(config.Name, gpu, recorded, pacer);
        if (config.Records) StopRecording(scene, Frame);
        foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))) Console.WriteLine("# " + line);
    }

    static void StopRecording(HeadlessGame scene, Action frame)
    {
        if (!scene.Recorder().isRecording) throw new InvalidOperationException("the recording ended before the measurement did: " + string.Join(" | ", scene.Log.Errors));
        scene.Recorder().StartRecording();
        while (scene.Recorder().isRecording) frame();
        foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("Recording ended", StringComparison.Ordinal))) Console.WriteLine("# " + line);
    }

    /// <summary>As the app's presenter does: the result image over the whole window.</summary>
    static void Present(HeadlessGame scene, GlGpu gpu, SdlWindow window, StepTimer? timer)
    {
        timer?.Start("present");
        var (w, h) = window.PixelSize();
        gpu.BlitToWindow(scene.Sim.result!, 0, w, h);
    }

    static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    static int Mode(List<int> values) => values.GroupBy(v => v).MaxBy(g => g.Count())!.Key;
}
