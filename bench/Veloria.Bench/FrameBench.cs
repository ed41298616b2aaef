using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The frame time of the real simulation in one or more configurations measured together: each in its own
/// scene, with scripted fingers, a fixed time step and the result image shown on the window as the app shows
/// it. Blocks of real frames and of floor frames (the same frame's passes with a trivial shader) take turns,
/// configuration after configuration, so whatever else the machine does falls on all of them alike and their
/// times and ratios compare within the run. Lines per configuration, then each one's ratios to the first.
/// </summary>
static class FrameBench
{
    public const int Warmup = 60, Frames = 600;
    const int Block = 10, TimedFrames = 120;

    /// <summary>Adds each pass's shading cost per draw, apart from the fixed cost of a pass.</summary>
    public static bool ShaderCosts { get; set; }

    public static void Run(SdlWindow window, GlGpu glGpu, IReadOnlyList<BenchConfig> configs, double emptyPassMs, bool profilePasses)
    {
        using var pacer = new FramePacer(glGpu.Gl);
        using var timer = new StepTimer(glGpu.Gl);
        var variants = new List<Variant>();
        try
        {
            foreach (var config in configs) variants.Add(new Variant(window, glGpu, config, timer));
            pacer.FrameQueued();
            while (variants[0].Times.Count < Frames)
                foreach (var v in variants) v.MeasureBlocks(pacer);

            foreach (var v in variants) v.Report(emptyPassMs, profilePasses, pacer);
            var first = variants[0];
            foreach (var v in variants.Skip(1))
                Console.WriteLine($"bench compare config={v.Config.Name} against={first.Config.Name} " +
                    $"frame_ratio={v.Median / first.Median:0.00} floor_ratio={v.FloorMedian / first.FloorMedian:0.00} " +
                    $"frame_over_floor={v.Median / v.FloorMedian:0.00} against_over_floor={first.Median / first.FloorMedian:0.00}");
        }
        finally
        {
            foreach (var v in variants) v.Dispose();
        }
    }

    /// <summary>One configuration's scene, its floor replay and what was measured of both.</summary>
    sealed class Variant : IDisposable
    {
        readonly SdlWindow window;
        readonly GlGpu glGpu;
        readonly ProfilingGpu gpu;
        readonly HeadlessGame scene;
        readonly StepTimer timer;
        readonly List<ProfilingGpu.Command> recorded = [];
        readonly FloorReplay floorReplay;
        readonly List<double> floor = new(Frames);
        readonly List<int> passes = new(Frames);
        readonly List<double> appTimes = new(Frames);
        long waits;

        public Variant(SdlWindow window, GlGpu glGpu, BenchConfig config, StepTimer timer)
        {
            (this.window, this.glGpu, this.timer, Config) = (window, glGpu, timer, config);
            gpu = new ProfilingGpu(glGpu);
            scene = BenchScene.Open(window, gpu, config.Sections);
            if (config.PressureIterations is { } sweeps) scene.Sim.Settings!.PressureIterations = sweeps;
            for (var i = 0; i < Warmup; i++) Frame();
            if (config.Records)
            {
                // The recording runs through the measured frames; it settles in during a second warm-up.
                scene.Recorder().StartRecording();
                for (var i = 0; i < Warmup; i++) Frame();
            }
            gpu.Recording = recorded;
            Frame();
            gpu.Recording = null;
            floorReplay = new FloorReplay(gpu, recorded);
            for (var i = 0; i < Warmup; i++) FloorFrame();
        }

        double lastAppMs;

        public BenchConfig Config { get; }
        public List<double> Times { get; } = new(Frames);
        public double Median => Percentile(Times, 0.5);
        public double FloorMedian => Percentile(floor, 0.5);

        void Frame()
        {
            gpu.StartFrame();
            var start = Stopwatch.GetTimestamp();
            scene.Frames();
            lastAppMs = (Stopwatch.GetElapsedTime(start) - gpu.InsideGpuCalls).TotalMilliseconds;
            var timed = gpu.StepStarting != null;
            Present(timed ? timer : null);
            if (timed) timer.End();
        }

        void FloorFrame()
        {
            floorReplay.DrawFrame();
            Present(null);
        }

        /// <summary>A block of real frames, then one of floor frames; the first frame after each switch still holds the other kind's work.</summary>
        public void MeasureBlocks(FramePacer pacer)
        {
            Frame();
            pacer.FrameQueued();
            var waitsBefore = glGpu.Waits;
            for (var i = 0; i < Block; i++)
            {
                Frame();
                passes.Add(gpu.Passes);
                appTimes.Add(lastAppMs);
                Times.Add(pacer.FrameQueued());
            }
            waits += glGpu.Waits - waitsBefore;
            FloorFrame();
            pacer.FrameQueued();
            for (var i = 0; i < Block; i++)
            {
                FloorFrame();
                floor.Add(pacer.FrameQueued());
            }
        }

        public void Report(double emptyPassMs, bool profilePasses, FramePacer pacer)
        {
            var name = Config.Name;
            // The step times come from frames of their own: the queries cost time too, which the frames measured
            // above must not carry when the floor frames do not.
            gpu.StepStarting = timer.Start;
            for (var i = 0; i < TimedFrames; i++) Frame();
            gpu.StepStarting = null;
            var steps = timer.Collect();

            Console.WriteLine($"bench config={name} frames={Times.Count} frame_ms_median={Median:0.0} frame_ms_p90={Percentile(Times, 0.9):0.0} " +
                $"fps={1000 / Median:0.0} passes={Mode(passes)} empty_pass_ms={emptyPassMs:0.00} floor_ms={FloorMedian:0.0} gl_waits={waits / (double)Times.Count:0.##}");
            var (dye, velocity, result) = (scene.Sim.density!, scene.Sim.velocity!, scene.Sim.result!);
            Console.WriteLine($"bench config={name} frame_over_floor={Median / FloorMedian:0.00} dye={dye.width}x{dye.height} " +
                $"velocity={velocity.width}x{velocity.height} result={result.Width}x{result.Height} window={window.PixelWidth}x{window.PixelHeight} " +
                $"app_ms_median={Percentile(appTimes, 0.5):0.00}");
            foreach (var (step, ms) in steps)
                Console.WriteLine($"bench config={name} step={step} gpu_ms={ms / TimedFrames:0.00}");
            if (profilePasses) PassProfile.Run(name, gpu, recorded, pacer, () => Present(null));
            if (ShaderCosts) ShaderCost.Run(name, gpu, recorded, pacer);
            if (Config.Records) StopRecording();
            foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))) Console.WriteLine("# " + line);
        }

        void StopRecording()
        {
            if (!scene.Recorder().isRecording) throw new InvalidOperationException("the recording ended before the measurement did: " + string.Join(" | ", scene.Log.Errors));
            scene.Recorder().StartRecording();
            while (scene.Recorder().isRecording) Frame();
            foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("Recording ended", StringComparison.Ordinal))) Console.WriteLine("# " + line);
        }

        /// <summary>As the app's presenter does: the result image over the whole window.</summary>
        void Present(StepTimer? stepTimer)
        {
            stepTimer?.Start("present");
            var (w, h) = window.PixelSize();
            glGpu.BlitToWindow(scene.Sim.result!, 0, w, h);
        }

        public void Dispose()
        {
            floorReplay?.Dispose();
            scene.Dispose();
        }
    }

    static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    static int Mode(List<int> values) => values.GroupBy(v => v).MaxBy(g => g.Count())!.Key;
}
