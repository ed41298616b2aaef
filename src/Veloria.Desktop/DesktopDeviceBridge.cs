using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>
/// Phone services as a desktop has them: no runtime permissions to ask for, no wallpaper chooser, and no
/// vibration motor until a gamepad's rumble takes that role. Wallpaper mode is a start option.
/// </summary>
public sealed class DesktopDeviceBridge(bool runningAsWallpaper) : IDeviceBridge
{
    public bool IsRunningAsWallpaper { get; } = runningAsWallpaper;

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission, Action<bool> onAnswer) => onAnswer(true);

    public bool ApplyWallpaper() => false;

    public bool HasVibrator => false;

    public void Vibrate(long milliseconds, int amplitude) { }
}
