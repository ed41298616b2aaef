// Measures the way from a beat in the desktop's output to its splat on the screen: a PulseAudio server of this
// script's own (a null sink as the default output, as the tests start it), short bass beats played into it with
// pacat, the real program (a Release build) listening to that output through "Music" › "Source" › "Desktop" in
// "Hit" mode on an X server of its own (Xvfb), and ffmpeg grabbing that screen at 60 frames a second.
// Run from the repository root after a Release build: dotnet run docs/sound/desktop-splat-latency.cs [--sync on|off]
// Needs pulseaudio, pulseaudio-utils (pacat), xvfb and ffmpeg (x11grab).
// Three clocks are one here: the script writes each beat to pacat and notes the time (write); a monitor stream of
// its own on the same output (PulseMonitor, as the app's) notes when the beat arrives (capture, which the app's
// stream sees at the same moment); the grabbed frames carry the wall clock of their grab (screen: the first frame
// after the beat whose change from the frame before stands out). write → capture is the server's part;
// capture → screen is the app's (its fragment, the frame that transforms it, the drivers, drawing, presenting)
// plus up to one grab period (16.7 ms). LATENCY_DUMP=FILE keeps the raw series.
#:project ../../src/Veloria.Desktop/Veloria.Desktop.csproj
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Veloria.Desktop.Audio;

const int Rate = 48000, Beats = 24, Width = 320, Height = 180, GrabWidth = 80, GrabHeight = 45;
const double BeatPeriod = 0.75;
var sync = !(args.Length > 1 && args[0] == "--sync" && args[1] == "off");
var program = Path.GetFullPath("src/Veloria.Desktop/bin/Release/net10.0/Veloria.dll");
if (!File.Exists(program)) throw new FileNotFoundException("build the program first (dotnet build -c Release)", program);
var ic = CultureInfo.InvariantCulture;

var folder = Directory.CreateTempSubdirectory("veloria-splat-latency-").FullName;
var runtime = Path.Combine(folder, "runtime");
Directory.CreateDirectory(runtime);
var config = Path.Combine(folder, "default.pa");
File.WriteAllText(config, "load-module module-native-protocol-unix\nload-module module-null-sink sink_name=latency\nset-default-sink latency\n");
var pulse = new Dictionary<string, string>
{
    ["PULSE_RUNTIME_PATH"] = runtime, ["XDG_RUNTIME_DIR"] = folder, ["HOME"] = folder,
    ["PULSE_STATE_PATH"] = Path.Combine(folder, "state"), ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "native"),
};
// The client library in this process reads the C environment, which .NET's own setter does not change.
foreach (var (k, v) in pulse)
{
    Environment.SetEnvironmentVariable(k, v);
    Native.setenv(k, v, 1);
}

double Now() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;

var started = new List<Process>();
Process Start(string name, IDictionary<string, string>? env, Action<string>? onError, params string[] arguments)
{
    var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true, RedirectStandardOutput = true };
    foreach (var a in arguments) info.ArgumentList.Add(a);
    if (env != null) foreach (var (k, v) in env) info.Environment[k] = v;
    var p = Process.Start(info)!;
    p.ErrorDataReceived += (_, e) => { if (e.Data != null) onError?.Invoke(e.Data); };
    p.BeginErrorReadLine();
    started.Add(p);
    return p;
}

try
{
    Start("pulseaudio", null, null, "-n", "-F", config, "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--disable-shm=true", "--use-pid-file=false");
    for (var i = 0; i < 100 && !File.Exists(Path.Combine(runtime, "native")); i++) Thread.Sleep(50);
    Thread.Sleep(300);

    // Xvfb picks a free display and names it on the descriptor it is given.
    var x = Start("Xvfb", null, null, "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp");
    var display = ":" + x.StandardOutput.ReadLine()!.Trim();

    var script = Path.Combine(folder, "input.json");
    File.WriteAllText(script, "[" + string.Join(",\n", new[]
    {
        """{"t": 0.1, "type": "menu", "action": "open"}""",
        """{"t": 0.2, "type": "menu", "action": "tab", "tab": "sound"}""",
        """{"t": 0.3, "type": "menu", "action": "toggle", "section": "Music", "param": "Visualizer"}""",
        """{"t": 0.4, "type": "menu", "action": "select", "section": "Music", "param": "Visual mode", "title": "Hit"}""",
        sync ? "" : """{"t": 0.45, "type": "menu", "action": "toggle", "section": "Music", "param": "Beat sync"}""",
        """{"t": 0.5, "type": "menu", "action": "select", "section": "Music", "param": "Source", "title": "Desktop"}""",
        """{"t": 0.7, "type": "menu", "action": "close"}""",
    }.Where(e => e != "")) + "]");
    var listening = new ManualResetEventSlim();
    var appEnv = new Dictionary<string, string>(pulse)
    {
        ["DISPLAY"] = display, ["VELORIA_HOME"] = Path.Combine(folder, "home"),
        ["SDL_AUDIO_DRIVER"] = "disk", ["SDL_AUDIO_DISK_OUTPUT_FILE"] = "/dev/null",
    };
    var app = Start("dotnet", appEnv, null, program, "--no-intro", "--size", $"{Width}x{Height}", "--frames", "100000", "--input", script, "--verbose");
    app.OutputDataReceived += (_, e) => { if (e.Data?.Contains("Desktop sound: listening", StringComparison.Ordinal) == true) listening.Set(); };
    app.BeginOutputReadLine();
    if (!listening.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the program did not start listening to the desktop");

    // The screen, 60 times a second, small and grey; each frame's wall-clock time (microseconds) from showinfo.
    var grabTimes = new List<double>();
    var changes = new List<double>();
    var timeLine = new Regex(@"n:\s*\d+ pts:(\d+)");
    var grab = Start("ffmpeg", null, line =>
    {
        var m = timeLine.Match(line);
        if (m.Success) lock (grabTimes) grabTimes.Add(long.Parse(m.Groups[1].Value, ic) / 1e6);
    }, "-nostdin", "-hide_banner", "-f", "x11grab", "-draw_mouse", "0", "-use_wallclock_as_timestamps", "1", "-framerate", "60", "-video_size", $"{Width}x{Height}",
        "-i", display, "-vf", $"scale={GrabWidth}:{GrabHeight},format=gray,showinfo", "-fps_mode", "passthrough", "-copyts", "-f", "rawvideo", "pipe:1");
    var reader = new Thread(() =>
    {
        var stream = grab.StandardOutput.BaseStream;
        var frame = new byte[GrabWidth * GrabHeight];
        var last = new byte[frame.Length];
        var first = true;
        while (true)
        {
            var got = 0;
            while (got < frame.Length)
            {
                var n = stream.Read(frame, got, frame.Length - got);
                if (n <= 0) return;
                got += n;
            }
            double sum = 0;
            for (var i = 0; i < frame.Length; i++) sum += Math.Abs(frame[i] - last[i]);
            lock (changes) changes.Add(first ? 0 : sum / frame.Length);
            first = false;
            (frame, last) = (last, frame);
        }
    }) { IsBackground = true };
    reader.Start();

    // When each beat reaches a monitor of the same output.
    double armedAt = 0, heardAt = 0;
    using var monitor = new PulseMonitor();
    monitor.Start(Rate, (samples, _, _) =>
    {
        if (Volatile.Read(ref armedAt) == 0 || Volatile.Read(ref heardAt) != 0) return;
        foreach (var s in samples)
            if (Math.Abs(s) > 0.2f)
            {
                Volatile.Write(ref heardAt, Now());
                return;
            }
    });
    Thread.Sleep(2000);

    var player = Start("pacat", pulse, null, "--playback", "--latency-msec=5", "--format=float32le", "--rate=48000", "--channels=1", "--raw");
    var output = player.StandardInput.BaseStream;
    // Silence written a little slower than the sound plays keeps the sound going between the beats without
    // piling up in the pipe to pacat (the server fills the gaps with silence).
    var chunk = new byte[Rate / 200 * 4];
    // A beat: 60 ms of 80 Hz, as a kick drum sits in the lowest bins.
    var beat = new byte[Rate * 60 / 1000 * 4];
    for (var i = 0; i < beat.Length / 4; i++) BitConverter.TryWriteBytes(beat.AsSpan(i * 4), 0.8f * MathF.Sin(2 * MathF.PI * 80 * i / Rate) * (1 - i / (float)(beat.Length / 4)));
    var clock = Stopwatch.StartNew();
    long written = 0;
    void Pace()
    {
        while (written / (double)Rate > clock.Elapsed.TotalSeconds * 0.97) Thread.Sleep(1);
    }
    var beats = new List<(double Write, double Capture)>();
    for (var n = 0; n < Beats; n++)
    {
        while (written < (long)((n + 1) * BeatPeriod * 0.97 * Rate))
        {
            Pace();
            output.Write(chunk);
            written += chunk.Length / 4;
        }
        // The silence written ahead goes first, so the beat leaves as it is written (see desktop-latency.cs).
        output.Flush();
        var drainUntil = clock.Elapsed + TimeSpan.FromSeconds(1);
        while (Native.Unread(output) > 0 && clock.Elapsed < drainUntil) Thread.Sleep(1);
        Volatile.Write(ref heardAt, 0);
        var writeAt = Now();
        Volatile.Write(ref armedAt, writeAt);
        output.Write(beat);
        output.Flush();
        written += beat.Length / 4;
        var until = clock.Elapsed + TimeSpan.FromSeconds(0.6);
        while (Volatile.Read(ref heardAt) == 0 && clock.Elapsed < until) Thread.Sleep(1);
        beats.Add((writeAt, Volatile.Read(ref heardAt)));
        Volatile.Write(ref armedAt, 0);
    }
    Thread.Sleep(1500);
    player.StandardInput.Close();
    grab.Kill();
    reader.Join(2000);

    double[] times, change;
    lock (grabTimes) lock (changes)
    {
        var count = Math.Min(grabTimes.Count, changes.Count);
        times = grabTimes.Take(count).ToArray();
        change = changes.Take(count).ToArray();
    }
    // LATENCY_DUMP names a file for the raw series (grab time and change per frame, then each beat's times).
    if (Environment.GetEnvironmentVariable("LATENCY_DUMP") is { Length: > 0 } dump)
        File.WriteAllLines(dump, times.Select((t, i) => $"frame {t.ToString("F4", ic)} {change[i].ToString("F3", ic)}")
            .Concat(beats.Select(b => $"beat {b.Write.ToString("F4", ic)} {b.Capture.ToString("F4", ic)}")));
    var server = new List<double>();
    var app2 = new List<double>();
    var total = new List<double>();
    // The first beats warm the stream up and let the tempo settle.
    foreach (var (write, capture) in beats.Skip(4))
    {
        if (capture == 0) continue;
        // The frame-to-frame change the fluid makes by itself, before the beat could show.
        var before = Enumerable.Range(0, times.Length).Where(i => times[i] > write - 0.35 && times[i] < write).Select(i => change[i]).OrderBy(v => v).ToArray();
        if (before.Length == 0) continue;
        var threshold = before[before.Length / 2] * 3 + 1.5;
        var shown = Enumerable.Range(0, times.Length).FirstOrDefault(i => times[i] > capture - 0.1 && times[i] < write + BeatPeriod && change[i] > threshold, -1);
        if (shown < 0) continue;
        server.Add((capture - write) * 1000);
        app2.Add((times[shown] - capture) * 1000);
        total.Add((times[shown] - write) * 1000);
    }
    string Stats(List<double> v)
    {
        if (v.Count == 0) return "none";
        var s = v.OrderBy(x => x).ToArray();
        return $"median {s[s.Length / 2]:F0} ms (min {s[0]:F0}, max {s[^1]:F0})";
    }
    Console.WriteLine($"beat sync {(sync ? "on" : "off")}: {total.Count} of {Beats - 4} beats seen on the screen (grabbed {times.Length} frames)");
    Console.WriteLine($"  write -> capture (the server): {Stats(server)}");
    Console.WriteLine($"  capture -> screen (the app, +<= 16.7 ms grab): {Stats(app2)}");
    Console.WriteLine($"  write -> screen: {Stats(total)}");
}
finally
{
    foreach (var p in Enumerable.Reverse(started))
    {
        try
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }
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
