using SDL;
using Silk.NET.OpenGL;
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
    public static SdlWindow Open(string title, int width, int height, bool headless, ILog log, bool desktopBackground = false)
    {
        if (current != null) throw new InvalidOperationException("An SDL window is already open in this process");

        if (headless) SDL_SetHintWithPriority(SDL_HINT_VIDEO_DRIVER, OffscreenDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        SDL_SetHint(SDL_HINT_APP_NAME, title);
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

            var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
            if (desktopBackground)
            {
                flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_BORDERLESS | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
                (width, height) = DisplaySize(width, height);
            }
            window = SDL_CreateWindow(title, width, height, flags);
            if (window != null && desktopBackground) SDL_SetWindowPosition(window, 0, 0);
            if (window == null) throw SdlException.FromLastError($"SDL could not create a {width}x{height} OpenGL window");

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
            log.Info($"Window {width}x{height} on video driver \"{opened.VideoDriver}\": OpenGL {gl.GetStringS(StringName.Version)}, {gl.GetStringS(StringName.Renderer)}");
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

    // The whole primary display, in window coordinates; the asked size where SDL cannot tell.
    static (int Width, int Height) DisplaySize(int width, int height)
    {
        var mode = SDL_GetDesktopDisplayMode(SDL_GetPrimaryDisplay());
        return mode == null || mode->w <= 0 || mode->h <= 0 ? (width, height) : (mode->w, mode->h);
    }

    public static Version GlVersion(GL gl) => new(gl.GetInteger(GetPName.MajorVersion), gl.GetInteger(GetPName.MinorVersion));

    public void SwapBuffers() => SDL_GL_SwapWindow(Handle);

    /// <summary>Brings the window in front of the others, as after a file was opened with it.</summary>
    public void Raise() => SDL_RaiseWindow(Handle);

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
