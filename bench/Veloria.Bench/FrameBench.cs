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

    /// <summary>
    /// Measures the configurations interleaved; with <paramref name="limit"/> the necessary-work frame and the
    /// present alone take their turns among them (at the first configuration's dye and result sizes).
    /// </summary>
    public static FrameRun Run(SdlWindow window, GlGpu glGpu, IReadOnlyList<BenchConfig> configs, double emptyPassMs, bool profilePasses,
        bool limit = false, int frames = Frames)
    {
        using var pacer = new FramePacer(glGpu.Gl);
        using var timer = new StepTimer(glGpu.Gl);
        var variants = new List<Variant>();
        var necessary = new List<NecessaryFrame>();
        try
        {
            foreach (var config in configs) variants.Add(new Variant(window, glGpu, config, timer));
            if (limit)
            {
                var sim = variants[0].Scene.Sim;
                var (dye, result) = ((sim.density!.width, sim.density.height), (sim.result!.Width, sim.result.Height));
                necessary.Add(new NecessaryFrame(glGpu, window, dye, result, presentOnly: false));
                necessary.Add(new NecessaryFrame(glGpu, window, dye, result, presentOnly: true));
                foreach (var n in necessary)
                    for (var i = 0; i < Warmup; i++) n.Draw();
            }
            pacer.FrameQueued();
            while (variants[0].Times.Count < frames)
            {
                foreach (var v in variants) v.MeasureBlocks(pacer);
                foreach (var n in necessary) n.MeasureBlock(pacer, Block);
            }

            foreach (var v in variants) v.Report(emptyPassMs, profilePasses, pacer);
            var first = variants[0];
            foreach (var v in variants.Skip(1))
                Console.WriteLine($"bench compare config={v.Config.Name} against={first.Config.Name} " +
                    $"frame_ratio={v.Median / first.Median:0.00} floor_ratio={v.FloorMedian / first.FloorMedian:0.00} " +
                    $"frame_over_floor={v.Median / v.FloorMedian:0.00} against_over_floor={first.Median / first.FloorMedian:0.00}");
            var run = new FrameRun([.. variants.Select(v => v.Result())],
                necessary.Count > 0 ? Percentile(necessary[0].Times, 0.5) : null);
            if (limit) ReportLimit(run, necessary);
            return run;
        }
        finally
        {
            foreach (var v in variants) v.Dispose();
            foreach (var n in necessary) n.Dispose();
        }
    }

    /// <summary>One line per necessary-work variant, then one per configuration with its time over the necessary work.</summary>
    static void ReportLimit(FrameRun run, List<NecessaryFrame> necessary)
    {
        var limitMs = run.NecessaryMs!.Value;
        foreach (var n in necessary)
        {
            var ms = Percentile(n.Times, 0.5);
            Console.WriteLine($"bench limit variant={n.Name} frames={n.Times.Count} frame_ms_median={ms:0.00} share_of_necessary={ms / limitMs:0.00} {n.Sizes}");
        }
        foreach (var c in run.Configs)
            Console.WriteLine($"bench limit config={c.Name} frame_ms_median={c.MedianMs:0.00} over_necessary={c.MedianMs / limitMs:0.00}");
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
            // A recording reads back at the video's rate: the frame the floor replays must hold one of its read-backs.
            for (var tries = 0; tries == 0 || (config.Records && tries < Warmup && !recorded.Any(c => c.IsReadBack)); tries++)
            {
                recorded.Clear();
                gpu.Recording = recorded;
                Frame();
                gpu.Recording = null;
            }
            floorReplay = new FloorReplay(gpu, recorded);
            for (var i = 0; i < Warmup; i++) FloorFrame();
        }

        double lastAppMs;

        public BenchConfig Config { get; }
        public HeadlessGame Scene => scene;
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

        (long Pictures, long Dropped)? pictures;

        void StopRecording()
        {
            if (!scene.Recorder().isRecording) throw new InvalidOperationException("the recording ended before the measurement did: " + string.Join(" | ", scene.Log.Errors));
            var recording = scene.Recorder().recorder!;
            scene.Recorder().StartRecording();
            while (scene.Recorder().isRecording) Frame();
            var ended = scene.Log.Lines.LastOrDefault(l => l.StartsWith("Recording ended", StringComparison.Ordinal));
            foreach (var line in scene.Log.Lines.Where(l => l.StartsWith("Recording with", StringComparison.Ordinal) || l.StartsWith("Recording ended", StringComparison.Ordinal)))
                Console.WriteLine("# " + line);
            // Pictures the tap skipped (every read-back buffer in flight) are lost as surely as those the encoder dropped.
            var skipped = scene.Recorder().GetComponent<Veloria.Recording.ResultImageTap>()?.Skipped ?? 0;
            var frames = ended != null && System.Text.RegularExpressions.Regex.Match(ended, @"ended: (\d+) frames") is { Success: true } m ? long.Parse(m.Groups[1].Value) : 0;
            pictures = (frames, recording.DroppedFrames + skipped);
            Console.WriteLine($"bench config={Config.Name} recorded_pictures={frames} dropped={recording.DroppedFrames} skipped_read_backs={skipped} " +
                $"dropped_share={(frames > 0 ? 100.0 * pictures.Value.Dropped / frames : 0):0.00}%");
        }

        public ConfigResult Result() => new(Config.Name, Median, FloorMedian, waits / (double)Times.Count, pictures,
            recorded.Count(c => c.Step == ProfilingGpu.RecordingStep && c.IsReadBack) > 0);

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

    internal static double Percentile(List<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }

    static int Mode(List<int> values) => values.GroupBy(v => v).MaxBy(g => g.Count())!.Key;
}
