using System.Diagnostics;

namespace Veloria.Desktop.Tests.Sdl;

/// <summary>A real X server (Xvfb) of one size for one test, on a display number it picks itself.</summary>
sealed class VirtualScreen : IDisposable
{
    readonly Process server;

    public VirtualScreen(int width, int height)
    {
        // -displayfd 1: Xvfb finds a free display and writes its number to standard output once it serves.
        var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        server = Process.Start(info)!;
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not start");
        Display = ":" + number.Trim();
    }

    public string Display { get; }

    /// <summary>What a program needs to open its window on this screen.</summary>
    public Dictionary<string, string> Environment(string home) => new()
    {
        ["DISPLAY"] = Display,
        ["SDL_VIDEODRIVER"] = "x11",
        ["VELORIA_HOME"] = home,
        // A full-screen-sized window drawn in software would take every core from the tests running beside it.
        ["LP_NUM_THREADS"] = "1",
    };

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
