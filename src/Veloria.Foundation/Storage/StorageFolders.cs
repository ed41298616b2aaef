using Veloria.Platform;

namespace Veloria.Storage;

/// <summary>
/// The app's folders. VELORIA_HOME moves all of them under one folder, so tests and side-by-side installs
/// never share state; otherwise they follow the platform's per-user conventions.
/// </summary>
public sealed class StorageFolders : IStorageFolders
{
    public const string HomeVariable = "VELORIA_HOME";
    const string AppFolder = "veloria";

    StorageFolders(string data, string cache, string preferencesFile, string logs)
    {
        PersistentDataPath = data;
        CachePath = cache;
        PreferencesFile = preferencesFile;
        LogsPath = logs;
    }

    public string PersistentDataPath { get; }
    public string CachePath { get; }
    public string PreferencesFile { get; }

    /// <summary>The log files: the state folder on Linux ($XDG_STATE_HOME/veloria), which is kept but not backed up as data is.</summary>
    public string LogsPath { get; }

    public static StorageFolders Under(string home) =>
        new(Path.Combine(home, "data"), Path.Combine(home, "cache"), Path.Combine(home, "preferences.json"), Path.Combine(home, "data", "logs"));

    public static StorageFolders FromEnvironment()
    {
        var home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return Under(Path.GetFullPath(home));

        // Not created here: the first write makes the missing folders, the user's alone (OwnerOnly).
        var data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
        var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
        var logs = OperatingSystem.IsLinux() ? Path.Combine(UserStateRoot(), AppFolder) : Path.Combine(data, "logs");
        return new(data, Path.Combine(UserCacheRoot(), AppFolder), Path.Combine(config, "preferences.json"), logs);
    }

    static string UserStateRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
    }

    static string UserCacheRoot()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Temp");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Caches");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".cache") : xdg;
    }
}
