namespace Veloria.Platform;

/// <summary>
/// Services that live outside the program on a phone: runtime permissions, the live-wallpaper service,
/// the vibration motor. On the desktop each has a local meaning (wallpaper mode is a start option,
/// vibration is a gamepad rumble).
/// </summary>
public interface IDeviceBridge
{
    /// <summary>True when the program runs as the wallpaper: the reduced scene, nothing stored.</summary>
    bool IsRunningAsWallpaper { get; }

    bool HasPermission(string permission);
    void RequestPermission(string permission, Action<bool> onAnswer);

    /// <summary>Opens the system's wallpaper chooser with this app's wallpaper selected; false where none exists.</summary>
    bool ApplyWallpaper();

    bool HasVibrator { get; }

    /// <summary>Amplitude 1–255, as the motor takes it.</summary>
    void Vibrate(long milliseconds, int amplitude);
}
