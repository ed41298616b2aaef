using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Veloria.Desktop;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Storage;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The app as a user leaves it running: the real program (window, sound, stored preferences) in real time with
/// the autopilot on, the random loop on and the music visualizer playing a built-in song. Once a minute it prints
/// one line of what the process holds: resident size, the managed heap, and the GPU layer's live textures and
/// programs, so growth shows as it happens and which kind it is.
/// </summary>
static class Soak
{
    public static void Run(double minutes, float loopSeconds, int width, int height, double reportSeconds)
    {
        var home = Directory.CreateTempSubdirectory("veloria-soak.");
        try
        {
            Environment.SetEnvironmentVariable(StorageFolders.HomeVariable, home.FullName);
            var folders = StorageFolders.FromEnvironment();
            var log = new CountingLog(new FileLog(Path.Combine(folders.PersistentDataPath, "logs")));
            using (var stored = DesktopPlatform.OpenPreferences(folders, wallpaper: false, log)!)
                ReturningUser.Store(stored, new EmbeddedResources(), document => Configure(document["sections"], loopSeconds));

            var options = DesktopOptions.Parse(["--headless", "--no-intro", "--size", $"{width}x{height}"]);
            using var signals = new QuitSignals();
            using var preferences = DesktopPlatform.OpenPreferences(folders, wallpaper: false, log);
            using var session = DesktopSession.Open(options, Veloria.Services.ScriptedRun.None, log, folders, preferences, signals: signals);
            Console.WriteLine($"# soak minutes={minutes} loop_s={loopSeconds} size={width}x{height} home={home.FullName}");
            using var reporter = new Timer(_ => Report(session, log, minutes), null, TimeSpan.FromSeconds(reportSeconds), TimeSpan.FromSeconds(reportSeconds));
            started = Stopwatch.StartNew();
            session.Run();
            reporter.Change(Timeout.Infinite, Timeout.Infinite);
            Report(session, log, double.MaxValue);
            foreach (var line in log.Errors.Take(20)) Console.WriteLine("# error: " + line);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    static void Configure(JsonNode sections, float loopSeconds)
    {
        sections["Autopilot"]["Enabled"]["current"] = true;
        sections["Random"]["Loop"]["current"] = true;
        sections["Random"]["Loop time"]["current"] = loopSeconds;
        sections["Music"]["Visualizer"]["current"] = true;
        // "Preset" is the built-in song.
        sections["Music"]["Source"]["current"] = JsonNode.Parse("""{"name": "Preset", "value": "Preset"}""");
    }

    static Stopwatch started = new();
    static bool quitSent;

    // On a timer thread: the counters it reads are plain integers the main thread writes, good enough for a report.
    static void Report(DesktopSession session, CountingLog log, double minutes)
    {
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak minute={started.Elapsed.TotalMinutes:0.0} rss_mb={ResidentMegabytes():0} managed_mb={GC.GetTotalMemory(false) / 1e6:0.0} " +
            $"gc_heap_mb={gc.HeapSizeBytes / 1e6:0.0} gc_committed_mb={gc.TotalCommittedBytes / 1e6:0.0} textures={session.Gpu.LiveTextures} " +
            $"programs={session.Gpu.LivePrograms} rerolls={log.Rerolls} threads={Process.GetCurrentProcess().Threads.Count}"));
        if (started.Elapsed.TotalMinutes >= minutes && !quitSent)
        {
            quitSent = true;
            // The way a user's Ctrl+C ends it: the loop finishes its frame and shuts down.
            kill(Environment.ProcessId, SIGTERM);
        }
    }

    static double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>The run's log file, with the rerolls counted and the errors kept for the end.</summary>
    sealed class CountingLog(FileLog file) : ILog
    {
        int rerolls;
        readonly List<string> errors = [];

        public int Rerolls => Volatile.Read(ref rerolls);

        public IReadOnlyList<string> Errors
        {
            get { lock (errors) return [.. errors]; }
        }

        public void Info(string line)
        {
            if (line == "Random lets go") Interlocked.Increment(ref rerolls);
            file.Info(line);
        }

        public void Error(string line)
        {
            lock (errors)
                if (errors.Count < 100) errors.Add(line);
            file.Error(line);
        }
    }
}
