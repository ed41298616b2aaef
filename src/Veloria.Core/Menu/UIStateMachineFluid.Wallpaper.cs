using Veloria.Services.Wallpaper;

namespace Veloria.Menu;

// The live wallpaper: "Live Wallpaper" › "Apply", "Remove" and the quality dialog's confirm button end here.
public sealed partial class UIStateMachineFluid
{
    const string WallpaperAppName = "Veloria";
    const string WallpaperNotSetTitle = "Wallpaper not set";

    partial void setWallpaper()
    {
        if (Platform.Device.HasPermission(TessalyFunctions.StoragePermission))
        {
            TessalyFunctions.ResetBackground(Platform);
            if (TessalyFunctions.SetWallPaper(Platform, WallpaperAppName) is { } refused) notify(WallpaperNotSetTitle, refused);
        }
        else TessalyFunctions.CheckAndExplainPermissions(this);
    }

    /// <summary>Stops the running wallpaper and takes it out of what starts at login.</summary>
    void removeWallpaper()
    {
        TessalyFunctions.ResetBackground(Platform);
        notify("Wallpaper removed", "The fluid wallpaper is stopped and no longer starts at login.");
    }
}
