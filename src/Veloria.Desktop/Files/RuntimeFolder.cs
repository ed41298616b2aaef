using Veloria.Desktop.Unix;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Files;

/// <summary>
/// Where the files of a running program go (the single window's socket, the wallpaper's process id): a folder
/// only this user can enter, which the system empties at logout. $XDG_RUNTIME_DIR/veloria when the desktop
/// provides that folder, else a private veloria-UID folder in the temp folder; with VELORIA_HOME, its runtime
/// folder, so a test's run meets no other run.
/// </summary>
public static class RuntimeFolder
{
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The folder, made when missing; null (logged) when no private one can be had.</summary>
    public static string? Find(ILog log)
    {
        var home = Environment.GetEnvironmentVariable(StorageFolders.HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return MadePrivate(Path.Combine(Path.GetFullPath(home), "runtime"), log);
        var xdg = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg) && IsPrivate(xdg)) return MadePrivate(Path.Combine(xdg, "veloria"), log);
        return MadePrivate(Path.Combine(Path.GetTempPath(), "veloria-" + UnixFileStatus.CurrentUser), log);
    }

    static string? MadePrivate(string folder, ILog log)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            if (!Directory.Exists(folder)) Directory.CreateDirectory(folder, Private);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("No runtime folder for the single window and the wallpaper: " + e.Message);
            return null;
        }
        if (IsPrivate(folder)) return folder;
        // Someone else made it, or opened it to others: a socket there could be watched or replaced.
        log.Error("No runtime folder for the single window and the wallpaper: " + folder + " is not private to this user");
        return null;
    }

    /// <summary>A real folder (not a link) owned by this user that nobody else may read, write or enter.</summary>
    public static bool IsPrivate(string folder) =>
        UnixFileStatus.OfPath(folder) is { IsDirectory: true } status
        && status.Owner == UnixFileStatus.CurrentUser
        && (status.Permissions & 0x3F) == 0;
}
