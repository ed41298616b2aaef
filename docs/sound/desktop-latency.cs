// Measures how late the desktop's sound reaches the app: a PulseAudio server of this script's own (a null sink as
// the default output, as the tests start it), clicks played into it with pacat at a low latency, and the app's own
// monitor capture (PulseMonitor, as "Music" › "Source" › "Desktop" uses it) timing when each click arrives.
// Run from the repository root: dotnet run docs/sound/desktop-latency.cs
// Needs pulseaudio and pulseaudio-utils (pacat). The time from a click written to pacat (which holds 5 ms) to its
// first sample in the capture callback is the sound's way through the server; the app adds at most one frame
// (16.7 ms at 60 Hz) before the frame that transforms it, where an onset splats at once.
// Each click waits until the pipe to pacat is empty: without that, the silence that piled up in the pipe while
// pacat connected (about 0.3 s of it) stayed there, and every click waited behind it, which this script once
// measured as the server's latency. The null sink itself holds a few milliseconds (pactl: a buffer of 2.5 ms, a
// sink latency of about 1 ms); a sound card's sink renders within its buffer, and its monitor hears the sound
// when it is rendered, before the speakers play it. desktop-splat-latency.cs times the way on to the screen.
#:project ../../src/Veloria.Desktop/Veloria.Desktop.csproj
using System.Diagnostics;
using System.Runtime.InteropServices;
using Veloria.Desktop.Audio;

const int Rate = 48000, Clicks = 20;
var folder = Directory.CreateTempSubdirectory("veloria-latency-").FullName;
var runtime = Path.Combine(folder, "runtime");
Directory.CreateDirectory(runtime);
var config = Path.Combine(folder, "default.pa");
File.WriteAllText(config, "load-module module-native-protocol-unix\nload-module module-null-sink sink_name=latency\nset-default-sink latency\n");
var env = new Dictionary<string, string>
{
    ["PULSE_RUNTIME_PATH"] = runtime, ["XDG_RUNTIME_DIR"] = folder, ["HOME"] = folder,
    ["PULSE_STATE_PATH"] = Path.Combine(folder, "state"), ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "native"),
};
// The client library in this process reads the C environment, which .NET's own setter does not change.
foreach (var (k, v) in env)
{
    Environment.SetEnvironmentVariable(k, v);
    Native.setenv(k, v, 1);
}

Process Start(string program, params string[] args)
{
    var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = program == "pacat", RedirectStandardError = true, RedirectStandardOutput = true };
    foreach (var a in args) info.ArgumentList.Add(a);
    var p = Process.Start(info)!;
    p.ErrorDataReceived += (_, e) => { if (e.Data != null && Environment.GetEnvironmentVariable("LATENCY_VERBOSE") == "1") Console.Error.WriteLine(program + ": " + e.Data); };
    p.BeginErrorReadLine();
    p.BeginOutputReadLine();
    return p;
}

using var server = Start("pulseaudio", "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disable-shm=true", "--use-pid-file=false");
try
{
    for (var i = 0; i < 100 && !File.Exists(Path.Combine(runtime, "native")); i++) Thread.Sleep(50);
    Thread.Sleep(300);

    var clock = Stopwatch.StartNew();
    long armedAt = 0, heardAt = 0;
    using var monitor = new PulseMonitor();
    monitor.Start(Rate, (samples, _, _) =>
    {
        if (Volatile.Read(ref armedAt) == 0 || Volatile.Read(ref heardAt) != 0) return;
        foreach (var s in samples)
            if (Math.Abs(s) > 0.2f)
            {
                Volatile.Write(ref heardAt, clock.ElapsedTicks);
                return;
            }
    });
    using var player = Start("pacat", "--playback", "--latency-msec=5", "--format=float32le", "--rate=48000", "--channels=1", "--raw");
    var output = player.StandardInput.BaseStream;
    // Silence written at the sound's own pace keeps the sound going between the clicks.
    var chunk = new byte[Rate / 200 * 4];
    var click = new byte[Rate / 200 * 4];
    for (var i = 0; i < click.Length / 4; i++) BitConverter.TryWriteBytes(click.AsSpan(i * 4), 0.8f);
    long written = 0;
    void Pace()
    {
        while (written / (double)Rate > clock.Elapsed.TotalSeconds) Thread.Sleep(1);
    }
    var latencies = new List<double>();
    for (var n = 0; n < Clicks + 2; n++)
    {
        for (var i = 0; i < 100; i++)
        {
            Pace();
            output.Write(chunk);
            output.Flush();
            written += chunk.Length / 4;
        }
        Pace();
        // The silence written ahead goes first, so the click leaves as it is written: whatever piles up in the
        // pipe (up to its 64 KiB, 341 ms at 48 kHz, filled while pacat connects) would otherwise stay there for
        // good, and every click would wait behind it.
        output.Flush();
        var drainUntil = clock.Elapsed + TimeSpan.FromSeconds(1);
        while (Native.Unread(output) > 0 && clock.Elapsed < drainUntil) Thread.Sleep(1);
        Volatile.Write(ref heardAt, 0);
        Volatile.Write(ref armedAt, clock.ElapsedTicks);
        output.Write(click);
        output.Flush();
        written += click.Length / 4;
        var sent = Volatile.Read(ref armedAt);
        var until = clock.Elapsed + TimeSpan.FromSeconds(0.4);
        while (Volatile.Read(ref heardAt) == 0 && clock.Elapsed < until) Thread.Sleep(1);
        var heard = Volatile.Read(ref heardAt);
        Volatile.Write(ref armedAt, 0);
        // The first two warm the stream up.
        if (n >= 2 && heard != 0) latencies.Add((heard - sent) * 1000.0 / Stopwatch.Frequency);
    }
    player.StandardInput.Close();
    if (latencies.Count == 0) throw new InvalidOperationException("no click was heard; the capture " + (monitor.Connected ? "is connected" : "is not connected: " + monitor.LastError));
    latencies.Sort();
    Console.WriteLine($"clicks heard {latencies.Count} of {Clicks}; server to capture: median {latencies[latencies.Count / 2]:F1} ms, " +
        $"min {latencies[0]:F1} ms, max {latencies[^1]:F1} ms; to the splat add up to one frame (16.7 ms at 60 Hz)");
}
finally
{
    if (!server.HasExited) server.Kill();
    server.WaitForExit();
    Directory.Delete(folder, recursive: true);
}

static partial class Native
{
    [DllImport("libc", CharSet = CharSet.Ansi)]
    public static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int ioctl(int fd, ulong request, out int count);

    /// <summary>The bytes written into a pipe that its reader has not taken yet (FIONREAD).</summary>
    public static int Unread(Stream pipe)
    {
        var handle = ((System.IO.Pipes.PipeStream)pipe).SafePipeHandle;
        return ioctl((int)handle.DangerousGetHandle(), 0x541B, out var count) == 0 ? count : -1;
    }
}
