using System.Collections;
using Veloria.Engine;
using Veloria.Platform;

namespace Veloria.Services.Wallpaper;

/// <summary>
/// The bridge to the live-wallpaper service: whether this instance is the wallpaper, setting the app's
/// wallpaper, clearing it, and the storage permission that guards clearing.
/// </summary>
public static class TessalyFunctions
{
    public const string StoragePermission = "android.permission.READ_EXTERNAL_STORAGE";

    /// <summary>The explanation is read before the permission is asked for.</summary>
    public const float PermissionRequestDelay = 1f;

    /// <summary>Asked anew at every use: nothing caches the answer.</summary>
    public static bool IsWallpaper(PlatformServices platform) => platform.Device.IsRunningAsWallpaper;

    /// <summary>Null when the wallpaper was set; otherwise why not, for the person.</summary>
    public static string? SetWallPaper(PlatformServices platform, string appName) => platform.Device.SetWallpaper(appName);

    /// <summary>Clears the wallpapers; the running one only with the storage permission.</summary>
    public static void ResetBackground(PlatformServices platform)
    {
        platform.Device.ClearAllWallpapers();
        if (platform.Device.HasPermission(StoragePermission)) platform.Device.ClearLiveWallpaper();
    }

    /// <summary>Without the storage permission: the explanation, and a second later the request. With it, nothing.</summary>
    public static void CheckAndExplainPermissions(Component owner)
    {
        var device = owner.Platform.Device;
        if (device.HasPermission(StoragePermission)) return;
        device.ExplainPermissions();
        // A delayed call rather than a wait: the main thread keeps drawing while the explanation is read.
        owner.Invoke(nameof(CheckAndExplainPermissions), PermissionRequestDelay,
            () => device.RequestPermission(StoragePermission, _ => { }));
    }

    /// <summary>Switches the objects off as soon as the instance turns out to be the wallpaper.</summary>
    public static Routine HideObjects(Component owner, IReadOnlyList<SceneObject> objects) =>
        owner.StartRoutine(Hiding(owner.Platform, objects));

    static IEnumerator Hiding(PlatformServices platform, IReadOnlyList<SceneObject> objects)
    {
        while (!IsWallpaper(platform)) yield return null;
        foreach (var obj in objects) obj.SetActive(false);
        yield return null;
    }
}
