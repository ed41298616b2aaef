// Benchmarks on this machine's OpenGL (llvmpipe without a GPU). Each prints one machine-readable line.
// Usage: dotnet run -c Release --project bench/Veloria.Bench [-- --size WxH]
using Veloria.Bench;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

var (width, height) = (1920, 1080);
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));

var log = new MemoryLog();
using var window = SdlWindow.Open("Veloria bench", width, height, headless: true, log);
var gpu = new GlGpu(window.Gl);
Console.WriteLine($"# {log.Lines[^1]}");
PassBench.Run(gpu, width, height);
HostBench.Run(window, gpu);
