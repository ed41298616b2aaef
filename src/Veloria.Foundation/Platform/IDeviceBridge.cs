namespace Veloria.Platform;

/// <summary>
/// Services that live outside the program on a phone: runtime permissions and the live-wallpaper service.
/// On the desktop each has a local meaning (wallpaper mode is a start option, the wallpaper a process of its
/// own). Vibration is <see cref="IHaptics"/>.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>True when the program runs as the wallpaper: the reduced scene, nothing stored.</summary>
    bool IsRunningAsWallpaper { get; }

    bool HasPermission(string permission);
    void RequestPermission(string permission, Action<bool> onAnswer);

    /// <summary>
    /// Makes the app's wallpaper the desktop's background, <paramref name="appName"/> naming it; it returns after
    /// a restart. Null when it was set; otherwise what to tell the person, and no wallpaper was started.
    /// </summary>
    string? SetWallpaper(string appName);

    /// <summary>Takes the app's wallpaper out of what starts with the desktop.</summary>
    void ClearAllWallpapers();

    /// <summary>Stops the app's wallpaper that runs now.</summary>
    void ClearLiveWallpaper();

    /// <summary>Tells the person why the storage permission is needed before it is asked for.</summary>
    void ExplainPermissions();
}
