namespace Veloria.Platform;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);

/// <summary>Screen and window services: size, density, orientation, frame-rate target, full screen and display modes.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>Physical pixels per logical point; touch deltas and UI sizes are scaled by it.</summary>
    float DensityScale { get; }

    bool IsLandscape => Width > Height;

    /// <summary>Insets that system bars or notches take away, in pixels: x, y, width, height of the usable area.</summary>
    (float X, float Y, float Width, float Height) SafeArea { get; }

    ScreenOrientation Orientation { get; set; }
    bool AllowPortrait { get; set; }
    bool AllowLandscape { get; set; }

    int TargetFrameRate { get; set; }

    /// <summary>False keeps the screen from dimming while the fluid runs.</summary>
    bool AllowSleep { get; set; }

    bool FullScreen { get; set; }
    Resolution DesktopResolution { get; }

    /// <summary>The largest window the desktop has room for (its display without panels and docks), in pixels.</summary>
    Resolution WindowArea => DesktopResolution;

    /// <summary>Full-screen modes of the main display, smallest first.</summary>
    IReadOnlyList<Resolution> FullScreenResolutions { get; }

    void SetResolution(int width, int height, bool maximized, int refreshRate = 60);
}
