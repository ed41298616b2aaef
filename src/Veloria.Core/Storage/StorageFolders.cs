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

    StorageFolders(string data, string cache, string preferencesFile)
    {
        PersistentDataPath = data;
        CachePath = cache;
        PreferencesFile = preferencesFile;
    }

    public string PersistentDataPath { get; }
    public string CachePath { get; }
    public string PreferencesFile { get; }

    public static StorageFolders Under(string home) =>
        new(Path.Combine(home, "data"), Path.Combine(home, "cache"), Path.Combine(home, "preferences.json"));

    public static StorageFolders FromEnvironment()
    {
        var home = Environment.GetEnvironmentVariable(HomeVariable);
        if (!string.IsNullOrWhiteSpace(home)) return Under(Path.GetFullPath(home));

        // Not created here: the first write makes the missing folders, the user's alone (OwnerOnly).
        var data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
        var config = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppFolder);
        return new(data, Path.Combine(UserCacheRoot(), AppFolder), Path.Combine(config, "preferences.json"));
    }

    /// <summary>
    /// Returns the parent only; the caller appends the app folder, so XDG_CACHE_HOME=/c yields
    /// /c/veloria.
    /// </summary>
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
