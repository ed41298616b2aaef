using Veloria.Platform;

namespace Veloria.Desktop;

/// <summary>
/// Phone services as a desktop has them: no runtime permissions to ask for and no wallpaper chooser.
/// Wallpaper mode is a start option.
/// </summary>
public sealed class DesktopDeviceBridge(bool runningAsWallpaper) : IDeviceBridge
{
    public bool IsRunningAsWallpaper { get; } = runningAsWallpaper;

    public bool HasPermission(string permission) => true;

    public void RequestPermission(string permission, Action<bool> onAnswer) => onAnswer(true);

    public bool ApplyWallpaper() => false;
}
