namespace Veloria.Platform;

/// <summary>
/// Services that live outside the program on a phone: runtime permissions and the live-wallpaper service.
/// On the desktop each has a local meaning (wallpaper mode is a start option). Vibration is <see cref="IHaptics"/>.
/// </summary>
public interface IDeviceBridge
{
    /// <summary>True when the program runs as the wallpaper: the reduced scene, nothing stored.</summary>
    bool IsRunningAsWallpaper { get; }

    bool HasPermission(string permission);
    void RequestPermission(string permission, Action<bool> onAnswer);

    /// <summary>Opens the system's wallpaper chooser with this app's wallpaper selected; false where none exists.</summary>
    bool ApplyWallpaper();
}
