using System.Diagnostics;
using System.Globalization;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Wallpaper;

/// <summary>
/// Starts and stops the wallpaper as a process of its own. The app remembers the process id in a file of its
/// cache folder, so a later run of the app can still stop the wallpaper it started; a remembered id is only
/// ever stopped when that process is still this program in wallpaper mode.
/// </summary>
public sealed class WallpaperProcess(string pidFile, ILog log)
{
    public const string PidFileName = "wallpaper.pid";

    /// <summary>Starts the command unless its wallpaper already runs; false when it could not be started.</summary>
    public bool Start(WallpaperCommand command)
    {
        if (Running() is { } running)
        {
            log.Info("Wallpaper already runs (process " + running.Id + ")");
            return true;
        }
        // The wallpaper outlives the app: it must not hold the app's console (a terminal, or a pipe another
        // program waits on), so it gets pipes of its own that are closed at once. Its own log file keeps its lines.
        var info = new ProcessStartInfo(command.Arguments[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Arguments.Skip(1)) info.ArgumentList.Add(argument);
        if (command.Home != null) info.Environment["VELORIA_HOME"] = command.Home;
        try
        {
            using var process = Process.Start(info) ?? throw new InvalidOperationException("no process was started");
            process.StandardInput.Close();
            process.StandardOutput.Close();
            process.StandardError.Close();
            AtomicFile.WriteAllText(pidFile, process.Id.ToString(CultureInfo.InvariantCulture));
            log.Info("Wallpaper started (process " + process.Id + ")");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error("The wallpaper could not be started: " + e.Message);
            return false;
        }
    }

    public void Stop()
    {
        if (Running() is { } process)
        {
            using (process)
            {
                try
                {
                    process.Kill();
                    process.WaitForExit(2000);
                    log.Info("Wallpaper stopped (process " + process.Id + ")");
                }
                catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    log.Error("The wallpaper could not be stopped: " + e.Message);
                }
            }
        }
        if (File.Exists(pidFile)) File.Delete(pidFile);
    }

    /// <summary>The remembered wallpaper process while it still runs as this program's wallpaper.</summary>
    public Process? Running()
    {
        if (!File.Exists(pidFile)) return null;
        string text;
        // The app wrote a number there; anything else (a pipe, a device, a large file) is not the remembered process.
        try { text = RegularFile.ReadAllText(pidFile, 64); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        if (!int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        try
        {
            var process = Process.GetProcessById(id);
            if (!process.HasExited && IsWallpaper(id)) return process;
            process.Dispose();
        }
        catch (ArgumentException) { }
        return null;
    }

    // An id can be taken by another process after the wallpaper ended: only this program with --wallpaper counts.
    static bool IsWallpaper(int id)
    {
        var cmdline = "/proc/" + id.ToString(CultureInfo.InvariantCulture) + "/cmdline";
        if (!File.Exists(cmdline)) return !OperatingSystem.IsLinux();
        try
        {
            var arguments = File.ReadAllText(cmdline).Split('\0');
            return arguments.Contains(WallpaperCommand.WallpaperOption) && arguments.Any(a => a.Contains("Veloria", StringComparison.OrdinalIgnoreCase));
        }
        catch (IOException) { return false; }
    }
}
