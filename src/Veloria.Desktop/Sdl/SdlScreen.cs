using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>The window seen as the app's screen: its drawable size, its display's modes and full-screen state.</summary>
public sealed unsafe class SdlScreen(SdlWindow window, ILog log) : IScreen
{
    public const int DefaultFrameRate = 60;

    /// <summary>
    /// Frames a new window size must hold before the app sees it: a drag of the window's border rebuilds the
    /// fluid's targets once it rests, not for every pixel on the way (the window shows the old picture stretched
    /// meanwhile).
    /// </summary>
    public const int SettleFrames = 8;

    (int Width, int Height)? settled, seen;
    int seenFrames;

    /// <summary>The window's drawable size as the app sees it: the last size that held for <see cref="SettleFrames"/> frames.</summary>
    public int Width => Settled.Width;
    public int Height => Settled.Height;

    (int Width, int Height) Settled => settled ??= window.PixelSize();

    /// <summary>Called once per frame: a size that has held long enough becomes the one the app sees.</summary>
    public void Settle()
    {
        var now = window.PixelSize();
        if (now != seen)
        {
            seen = now;
            seenFrames = 0;
        }
        if (now != Settled && ++seenFrames >= SettleFrames) settled = now;
    }

    public float DensityScale
    {
        get
        {
            // Covers both a high-density drawable and the desktop's own scale setting; 0 means SDL could not tell.
            var scale = SDL_GetWindowDisplayScale(window.Handle);
            return scale > 0 ? scale : 1f;
        }
    }

    /// <summary>A desktop window has no system bars or notches over it.</summary>
    public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);

    /// <summary>A desktop window does not rotate; its shape decides the orientation and setting one changes nothing.</summary>
    public ScreenOrientation Orientation
    {
        get => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
        set { }
    }

    public bool AllowPortrait { get; set; } = true;
    public bool AllowLandscape { get; set; } = true;

    /// <summary>The loop's frame cap when it follows the real clock; 0 or less runs uncapped.</summary>
    public int TargetFrameRate { get; set; } = DefaultFrameRate;

    /// <summary>The app's wish; <see cref="ScreenSaver"/> decides when it is honoured on a desktop.</summary>
    public bool AllowSleep { get; set; } = true;

    public bool FullScreen
    {
        get => (SDL_GetWindowFlags(window.Handle) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;
        set
        {
            settled = null;
            if (!SDL_SetWindowFullscreen(window.Handle, value)) log.Error("Full screen could not be switched " + (value ? "on" : "off") + ": " + SDL_GetError());
        }
    }

    SDL_DisplayID Display
    {
        get
        {
            var id = SDL_GetDisplayForWindow(window.Handle);
            return id != 0 ? id : SDL_GetPrimaryDisplay();
        }
    }

    public Resolution DesktopResolution
    {
        get
        {
            var mode = SDL_GetDesktopDisplayMode(Display);
            return mode == null ? new Resolution(Width, Height) : ToResolution(*mode);
        }
    }

    public Resolution WindowArea
    {
        get
        {
            if (SdlWindow.UsableArea(Display) is not { } area) return DesktopResolution;
            var scale = window.PixelsPerPoint;
            return new Resolution((int)MathF.Round(area.w * scale), (int)MathF.Round(area.h * scale), DesktopResolution.RefreshRate);
        }
    }

    public IReadOnlyList<Resolution> FullScreenResolutions => SmallestFirst(Modes().Select(m => ToResolution(m)));

    /// <summary>SDL lists the largest mode first and repeats a size for every pixel format it offers.</summary>
    public static IReadOnlyList<Resolution> SmallestFirst(IEnumerable<Resolution> modes) =>
        modes.Distinct()
            .OrderBy(r => (long)r.Width * r.Height).ThenBy(r => r.Width).ThenBy(r => r.RefreshRate)
            .ToList();

    List<SDL_DisplayMode> Modes()
    {
        using var modes = SDL_GetFullscreenDisplayModes(Display);
        var list = new List<SDL_DisplayMode>();
        if (modes == null) return list;
        for (var i = 0; i < modes.Count; i++) list.Add(modes[i]);
        return list;
    }

    /// <summary>
    /// Maximized means full screen in the display mode closest to the size, or on the whole desktop when
    /// the display offers no such mode; otherwise a window of that many pixels.
    /// </summary>
    public void SetResolution(int width, int height, bool maximized, int refreshRate = DefaultFrameRate)
    {
        // A size the app asks for is no drag to wait out: it counts from the next read on.
        settled = null;
        if (maximized)
        {
            // The app asks in pixels, SDL's modes are in points times a density: match on the pixels.
            var exact = Modes()
                .Where(m => ToResolution(m) is var r && r.Width == width && r.Height == height)
                .OrderBy(m => Math.Abs(m.refresh_rate - refreshRate))
                .Cast<SDL_DisplayMode?>()
                .FirstOrDefault();
            SDL_DisplayMode mode = default;
            bool found;
            if (exact is { } match)
            {
                mode = match;
                found = true;
            }
            else found = SDL_GetClosestFullscreenDisplayMode(Display, width, height, refreshRate, false, &mode);
            // Without a matching mode the window covers the desktop at its own resolution.
            if (!SDL_SetWindowFullscreenMode(window.Handle, found ? &mode : null))
                log.Error($"Full-screen mode {width}x{height}@{refreshRate} could not be set: {SDL_GetError()}");
            FullScreen = true;
            return;
        }

        if (FullScreen) FullScreen = false;
        // SDL sizes windows in points; the app speaks drawable pixels.
        var scale = window.PixelsPerPoint;
        var w = Math.Max(1, (int)MathF.Round(width / scale));
        var h = Math.Max(1, (int)MathF.Round(height / scale));
        var area = SdlWindow.UsableArea(Display);
        // Never larger than the display's usable area (offscreen has none to keep to: tests size it freely).
        if (area is { } limit && window.VideoDriver != "offscreen") (w, h) = (Math.Min(w, limit.w), Math.Min(h, limit.h));
        if (!SDL_SetWindowSize(window.Handle, w, h)) log.Error($"Window size {width}x{height} could not be set: {SDL_GetError()}");
        else if (area is { } inside && window.VideoDriver != "offscreen") KeepInside(inside, w, h);
    }

    // A window that grew past the usable area's edge moves back in, centred where it no longer fits where it was.
    void KeepInside(SDL_Rect area, int w, int h)
    {
        int x, y;
        if (!SDL_GetWindowPosition(window.Handle, &x, &y)) return;
        if (x >= area.x && y >= area.y && x + w <= area.x + area.w && y + h <= area.y + area.h) return;
        SDL_SetWindowPosition(window.Handle, area.x + (area.w - w) / 2, area.y + (area.h - h) / 2);
    }

    static Resolution ToResolution(in SDL_DisplayMode mode)
    {
        var density = mode.pixel_density > 0 ? mode.pixel_density : 1f;
        return new((int)MathF.Round(mode.w * density), (int)MathF.Round(mode.h * density),
            mode.refresh_rate > 0 ? (int)MathF.Round(mode.refresh_rate) : DefaultFrameRate);
    }
}
