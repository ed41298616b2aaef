using Veloria.Services.Wallpaper;

namespace Veloria.Menu;

// The live wallpaper: "Live Wallpaper" › "Apply" and the quality dialog's confirm button end here.
public sealed partial class UIStateMachineFluid
{
    public const string WallpaperAppName = "Veloria";

    partial void setWallpaper()
    {
        if (Platform.Device.HasPermission(TessalyFunctions.StoragePermission))
        {
            TessalyFunctions.ResetBackground(Platform);
            TessalyFunctions.SetWallPaper(Platform, WallpaperAppName);
        }
        else TessalyFunctions.CheckAndExplainPermissions(this);
    }
}
