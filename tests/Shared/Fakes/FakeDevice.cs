using Veloria.Platform;

namespace Veloria.Tests.Fakes;

/// <summary>The device bridge with a switchable wallpaper flag, granted permissions, and recorded wallpaper requests.</summary>
public sealed class FakeDevice : IDeviceBridge
{
    public bool IsRunningAsWallpaper { get; set; }
    public HashSet<string> GrantedPermissions { get; } = new(StringComparer.Ordinal);

    /// <summary>What a permission request answers; the answer also grants the permission when true.</summary>
    public bool GrantsRequests { get; set; } = true;

    public List<string> RequestedPermissions { get; } = [];
    /// <summary>The wallpaper calls in order: "SetBackground:NAME", "ClearAllWallpapers", "ClearLiveWallpaper", "PopUpExplaination".</summary>
    public List<string> WallpaperCalls { get; } = [];

    public bool HasPermission(string permission) => GrantedPermissions.Contains(permission);

    public void RequestPermission(string permission, Action<bool> onAnswer)
    {
        RequestedPermissions.Add(permission);
        if (GrantsRequests) GrantedPermissions.Add(permission);
        onAnswer(GrantsRequests);
    }

    /// <summary>What SetWallpaper answers: null sets it, a text refuses it.</summary>
    public string? WallpaperRefusal { get; set; }

    public string? SetWallpaper(string appName)
    {
        WallpaperCalls.Add("SetBackground:" + appName);
        return WallpaperRefusal;
    }
    public void ClearAllWallpapers() => WallpaperCalls.Add("ClearAllWallpapers");
    public void ClearLiveWallpaper() => WallpaperCalls.Add("ClearLiveWallpaper");
    public void ExplainPermissions() => WallpaperCalls.Add("PopUpExplaination");
}
