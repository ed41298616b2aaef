using SDL;
using Silk.NET.OpenGL;
using Veloria.Desktop.Identity;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>Window sizes the input translation needs; a fake stands in for it in tests.</summary>
public interface IWindowMetrics
{
    /// <summary>Drawable size in pixels.</summary>
    int PixelWidth { get; }
    int PixelHeight { get; }

    /// <summary>Drawable pixels per window coordinate unit (2 on a high-density display).</summary>
    float PixelsPerPoint { get; }
}

/// <summary>
/// The one SDL window of the process with its OpenGL 3.3 core context. It owns SDL itself: opening
/// initialises SDL, disposing quits it, so a process (or a test run) may open and close it repeatedly
/// but never hold two at once.
/// </summary>
public sealed unsafe class SdlWindow : IWindowMetrics, IDisposable
{
    const string OffscreenDriver = "offscreen";
    static SdlWindow? current;

    SDL_Window* window;
    SDL_GLContextState* context;

    SdlWindow(SDL_Window* window, SDL_GLContextState* context, GL gl, bool vsync)
    {
        this.window = window;
        this.context = context;
        Gl = gl;
        VsyncEnabled = vsync;
    }

    public GL Gl { get; }

    /// <summary>Whether the driver accepted a swap interval of 1. Offscreen and some X servers accept it and still don't wait.</summary>
    public bool VsyncEnabled { get; }

    public string VideoDriver => SDL_GetCurrentVideoDriver() ?? "";

    internal SDL_Window* Handle => window != null ? window : throw new ObjectDisposedException(nameof(SdlWindow));

    public SDL_WindowID Id => SDL_GetWindowID(Handle);

    public int PixelWidth => PixelSize().Width;
    public int PixelHeight => PixelSize().Height;

    public float PixelsPerPoint
    {
        get
        {
            var w = Size().Width;
            return w <= 0 ? 1f : PixelSize().Width / (float)w;
        }
    }

    /// <summary>Size in window coordinates, the units a window is opened with; the drawable has <see cref="PixelsPerPoint"/> times as many pixels.</summary>
    public (int Width, int Height) Size()
    {
        int w, h;
        if (!SDL_GetWindowSize(Handle, &w, &h)) return (0, 0);
        return (w, h);
    }

    public (int Width, int Height) PixelSize()
    {
        int w, h;
        if (!SDL_GetWindowSizeInPixels(Handle, &w, &h)) return (0, 0);
        return (w, h);
    }

    /// <param name="desktopBackground">
    /// The wallpaper: a borderless window over the whole display that the window manager keeps behind every
    /// other window, where it knows the desktop window type (X11); elsewhere a borderless window of that size.
    /// </param>
    /// <param name="sizeGiven">
    /// The person chose the size (--size): it is kept, except that a window on a display is never larger than
    /// the display's usable area. Otherwise the window takes the largest of the app's window sizes that fits there.
    /// </param>
    public static SdlWindow Open(string title, int width, int height, bool headless, ILog log, bool desktopBackground = false, bool sizeGiven = true)
    {
        if (current != null) throw new InvalidOperationException("An SDL window is already open in this process");

        if (headless) SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, OffscreenDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHint(SDL_HINT_APP_NAME, title);
        // The app id is the window's X11 class and Wayland app id: the desktop matches it to the desktop entry
        // (StartupWMClass) and its icon, the same under ./run.sh ("dotnet") as from the installed bundle.
        SDL_SetAppMetadata(AppIdentity.Name, AppIdentity.Version, AppIdentity.Id);
        SDL_SetHint(SDL_HINT_APP_ID, AppIdentity.Id);
        // SDL would hold the screen saver off from the start; ScreenSaver holds it off only while someone watches.
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        // SdlInput reports every finger and pen once, as itself; SDL's copies of them as mouse or touch
        // events would be read as a second pointer.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_PEN_TOUCH_EVENTS, "0");
        // Read when the window is created: the window manager stacks a desktop window below all others,
        // gives it no frame and leaves it out of the task list and Alt+Tab.
        if (desktopBackground) SDL_SetHint(SDL_HINT_X11_WINDOW_TYPE, "_NET_WM_WINDOW_TYPE_DESKTOP");

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            var e = SdlException.FromLastError("SDL could not start its video system");
            SDL_Quit();
            if (!headless && NoDisplayVariables())
                throw new SdlException(e.Message + " (no DISPLAY or WAYLAND_DISPLAY is set: start under a display, through run.sh, or with --headless)");
            throw e;
        }

        SDL_Window* window = null;
        SDL_GLContextState* context = null;
        try
        {
            SDL_GL_ResetAttributes();
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
            // macOS gives a core context only when it is forward compatible; elsewhere the flag costs nothing.
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_RED_SIZE, 8);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_GREEN_SIZE, 8);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_BLUE_SIZE, 8);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
            SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);

            // Created hidden, so it first shows where it belongs.
            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
            SDL_Rect? area = null;
            if (desktopBackground)
            {
                flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_BORDERLESS | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
                (width, height) = DisplaySize(width, height);
            }
            else if (!headless && UsableArea(SDL_GetPrimaryDisplay()) is { } usable)
            {
                area = usable;
                (width, height) = WindowPlacement.Size(width, height, sizeGiven, usable.w, usable.h);
            }
            window = SDL_CreateWindow(title, width, height, flags);
            if (window == null) throw SdlException.FromLastError($"SDL could not create a {width}x{height} OpenGL window");
            if (desktopBackground) SDL_SetWindowPosition(window, 0, 0);
            else if (area is { } a) SDL_SetWindowPosition(window, a.x + (a.w - width) / 2, a.y + (a.h - height) / 2);
            SetIcon(window, log);
            SDL_ShowWindow(window);

            context = SDL_GL_CreateContext(window);
            if (context == null) throw SdlException.FromLastError("SDL could not create an OpenGL 3.3 core context");
            if (!SDL_GL_MakeCurrent(window, context)) throw SdlException.FromLastError("SDL could not make the OpenGL context current");

            var vsync = SDL_GL_SetSwapInterval(1);
            if (!vsync) log.Info("Vertical sync not available: " + SDL_GetError());

            var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
            var version = GlVersion(gl);
            if (version < new Version(3, 3))
                throw new SdlException($"OpenGL {version} is too old: 3.3 core is needed ({gl.GetStringS(StringName.Renderer)})");

            var opened = new SdlWindow(window, context, gl, vsync);
            current = opened;
            var (shownWidth, shownHeight) = opened.Size();
            int shownX, shownY;
            var where = area is { } place && SDL_GetWindowPosition(window, &shownX, &shownY)
                ? $" at {shownX},{shownY} in the display's usable {place.w}x{place.h} at {place.x},{place.y}"
                : "";
            log.Info($"Window {shownWidth}x{shownHeight}{where} on video driver \"{opened.VideoDriver}\": OpenGL {gl.GetStringS(StringName.Version)}, {gl.GetStringS(StringName.Renderer)}");
            return opened;
        }
        catch
        {
            if (context != null) SDL_GL_DestroyContext(context);
            if (window != null) SDL_DestroyWindow(window);
            SDL_Quit();
            throw;
        }
    }

    /// <summary>The part of a display that windows may take (without panels and docks), in window coordinates; null where SDL cannot tell.</summary>
    internal static SDL_Rect? UsableArea(SDL_DisplayID display)
    {
        SDL_Rect bounds;
        return display != 0 && SDL_GetDisplayUsableBounds(display, &bounds) && bounds.w > 0 && bounds.h > 0 ? bounds : null;
    }

    // The taskbar, the window switcher and the window's title bar show the app's own icon.
    static void SetIcon(SDL_Window* window, ILog log)
    {
        using var png = typeof(SdlWindow).Assembly.GetManifestResourceStream(WindowIconResource);
        if (png == null)
        {
            log.Error("The window icon is missing from the program");
            return;
        }
        var image = StbImageSharp.ImageResult.FromStream(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        fixed (byte* pixels = image.Data)
        {
            // RGBA bytes in memory are SDL's ABGR8888 on a little-endian machine, RGBA8888 on a big-endian one.
            var format = BitConverter.IsLittleEndian ? SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 : SDL_PixelFormat.SDL_PIXELFORMAT_RGBA8888;
            var surface = SDL_CreateSurfaceFrom(image.Width, image.Height, format, (IntPtr)pixels, image.Width * 4);
            if (surface == null || !SDL_SetWindowIcon(window, surface)) log.Info("The window icon could not be set: " + SDL_GetError());
            if (surface != null) SDL_DestroySurface(surface);
        }
    }

    const string WindowIconResource = "Veloria.WindowIcon.png";

    // The whole primary display, in window coordinates; the asked size where SDL cannot tell.
    static (int Width, int Height) DisplaySize(int width, int height)
    {
        var mode = SDL_GetDesktopDisplayMode(SDL_GetPrimaryDisplay());
        return mode == null || mode->w <= 0 || mode->h <= 0 ? (width, height) : (mode->w, mode->h);
    }

    public static Version GlVersion(GL gl) => new(gl.GetInteger(GetPName.MajorVersion), gl.GetInteger(GetPName.MinorVersion));

    public void SwapBuffers() => SDL_GL_SwapWindow(Handle);

    /// <summary>Whether the window has the keyboard and is shown: the one the person works with.</summary>
    public bool InFront => (SDL_GetWindowFlags(Handle) & (SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OCCLUDED))
        == SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS;

    /// <summary>Brings the window in front of the others, as after a file was opened with it.</summary>
    public void Raise()
    {
        // A minimised window is restored first: raising alone leaves it in the task bar.
        if ((SDL_GetWindowFlags(Handle) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(Handle);
        SDL_RaiseWindow(Handle);
    }

    public void Dispose()
    {
        if (window == null) return;
        if (context != null)
        {
            SDL_GL_MakeCurrent(window, null);
            SDL_GL_DestroyContext(context);
            context = null;
        }
        SDL_DestroyWindow(window);
        window = null;
        Gl.Dispose();
        if (current == this) current = null;
        SDL_Quit();
    }

    static bool NoDisplayVariables() =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
