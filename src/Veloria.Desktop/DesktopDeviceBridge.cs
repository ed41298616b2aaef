using Veloria.Desktop.Identity;
using Veloria.Desktop.Wallpaper;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop;

/// <summary>
/// Phone services as a desktop has them: no runtime permissions to ask for (all are granted), and the live
/// wallpaper as this same program started with --wallpaper, brought back at login by an autostart entry.
/// </summary>
public sealed class DesktopDeviceBridge(bool runningAsWallpaper, AutostartEntry autostart, WallpaperProcess process, Func<WallpaperCommand> command, ILog log) : IDeviceBridge
{
    /// <summary>The bridge of a run with these folders: the autostart entry of the user, the process id in the cache folder.</summary>
    public static DesktopDeviceBridge For(bool runningAsWallpaper, StorageFolders folders, ILog log) =>
        new(runningAsWallpaper, new AutostartEntry(AutostartEntry.DefaultFolder()),
            new WallpaperProcess(Path.Combine(Files.RuntimeFolder.Find(log) ?? folders.CachePath, WallpaperProcess.PidFileName), log),
            () => WallpaperCommand.ForThisProgram(Environment.GetEnvironmentVariable(StorageFolders.HomeVariable)), log);

    public bool IsRunningAsWallpaper { get; } = runningAsWallpaper;

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission, Action<bool> onAnswer) => onAnswer(true);

    // A wallpaper that would not come back at login is not what "Apply" promises: a refused entry stops the start.
    public string? SetWallpaper(string appName)
    {
        var wallpaper = command();
        try
        {
            autostart.Install(appName, wallpaper);
            log.Info("Wallpaper autostart entry written to " + autostart.FilePath);
        }
        catch (DesktopEntryException e)
        {
            log.Error("The wallpaper was not started: " + e.Message);
            return "The wallpaper can't start at login from this folder: " + e.Message + ". Move Veloria to a folder without such characters.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The wallpaper was not started: its autostart entry could not be written: " + e.Message);
            return "The wallpaper's autostart entry could not be written: " + e.Message;
        }
        return process.Start(wallpaper) ? null : "The wallpaper could not be started; the log says why.";
    }

    public void ClearAllWallpapers()
    {
        try { autostart.Remove(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The wallpaper autostart entry could not be removed: " + e.Message);
        }
    }

    public void ClearLiveWallpaper() => process.Stop();

    /// <summary>Every permission is granted on the desktop, so there is nothing to explain.</summary>
    public void ExplainPermissions() { }
}
