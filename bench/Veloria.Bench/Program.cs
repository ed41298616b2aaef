// Benchmarks on this machine's OpenGL (llvmpipe without a GPU). Each measurement prints one machine-readable line.
// Usage: dotnet run -c Release --project bench/Veloria.Bench [-- --size WxH] [--config NAME[,NAME...]] [--limit] [--scale] [--passes]
//   [--each-pass] [--shader-cost] [--pressure] [--audio] [--spectrum] [--settings-save] [--soak MINUTES [--loop-time S] [--report-every S]]
// The configurations (all four, or those --config lists, each optionally NAME@pressure=N) run interleaved in one
// measurement, so their times and ratios compare with each other whatever else loads the machine.
// --limit adds the necessary-work frame (the dye carried one step, the result composed and presented, each with
// a trivial shader) and the present alone, interleaved with the configurations, with each configuration's time
// over it; --scale measures, instead, the defaults at several dye and grid sizes as a table. A frame-time run
// ends with one line per goal: its measured ratio, the bound, met or not.
// --passes adds what each step of a frame costs over its floor (--each-pass: each pass and target size apart);
// --shader-cost adds each pass's shading cost per draw, apart from the fixed cost of a pass; --pressure measures,
// instead of the frame times, the divergence that pressure solves of several lengths leave; --audio measures, instead
// of the frames, the audio thread's cost of mixing 0 (the floor) to 16 streaming songs, of a synthesizer holding four
// voices and of the whole touch music; --spectrum measures only the sound analysis (microphone transforms per
// second of audio, the music spectrum per frame); --settings-save measures only what one slider step costs the main
// thread from the row's parameter to the running app, and the comparison of the bound entries within it; --soak runs the real program in real time for MINUTES with the
// autopilot, the random loop (every 3 s, or --loop-time) and the visualizer on, and prints what the process holds
// each minute (or every --report-every seconds).
using System.Globalization;
using Veloria.Bench;
using Veloria.Desktop;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Contains("--spectrum"))
{
    FrequencyBench.Run();
    return;
}
var (width, height) = (DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);
string? only = null;
double? soakMinutes = null;
var (loopSeconds, reportSeconds) = (3f, 60.0);
var profilePasses = args.Contains("--passes");
var pressure = args.Contains("--pressure");
var limit = args.Contains("--limit");
ProfilingGpu.StepsArePasses = args.Contains("--each-pass");
FrameBench.ShaderCosts = args.Contains("--shader-cost");
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
    if (args[i] == "--config") only = args[i + 1];
    if (args[i] == "--soak") soakMinutes = double.Parse(args[i + 1]);
    if (args[i] == "--loop-time") loopSeconds = float.Parse(args[i + 1]);
    if (args[i] == "--report-every") reportSeconds = double.Parse(args[i + 1]);
}
if (soakMinutes is { } minutes)
{
    Soak.Run(minutes, loopSeconds, width, height, reportSeconds);
    return;
}

var configs = BenchConfig.Parse(only);
if (args.Contains("--audio"))
{
    MixerBench.Run([0, 1, 2, 4, 8, 16]);
    SynthBench.Run();
    return;
}

var log = new MemoryLog();
using var window = SdlWindow.Open("Veloria bench", width, height, headless: true, log);
var gpu = new GlGpu(window.Gl);
Console.WriteLine($"# {log.Lines[^1]}");
if (pressure)
{
    PressureBench.Run(window, gpu, [2, 3, 4, 5, 6, 8, 10, 15, 25]);
    return;
}
if (args.Contains("--settings-save"))
{
    SaveBench.Run(window, gpu);
    return;
}
var emptyPass = PassBench.Run(gpu, width, height);
if (args.Contains("--scale"))
{
    ScaleTable.Run(window, gpu, emptyPass);
    return;
}
var run = FrameBench.Run(window, gpu, configs, emptyPass, profilePasses, limit);
HostBench.Run(window, gpu);
var divergence = PressureBench.Measure(window, gpu, sweepCount: null);
Goals.Print(run, divergence);
