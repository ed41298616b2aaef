using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>
/// Whether another window covers the whole screen on X11, from what an EWMH window manager publishes: the
/// stacking list of the root window and each window's state (full screen, or maximised both ways, and not
/// minimised) on the current desktop. SDL reports no occlusion on X11, and the wallpaper is behind every window,
/// so this is how it knows that nobody sees it. Without such a window manager it never reports covered.
/// </summary>
public sealed unsafe partial class X11Coverage
{
    const string LibX11 = "libX11.so.6";
    const nuint AnyPropertyType = 0;
    const int Success = 0;

    readonly IntPtr display;
    readonly nuint own;
    readonly nuint clientList, wmState, fullScreen, maximizedVert, maximizedHorz, hidden, wmDesktop, currentDesktop;

    X11Coverage(IntPtr display, nuint own)
    {
        this.display = display;
        this.own = own;
        clientList = Atom("_NET_CLIENT_LIST_STACKING");
        wmState = Atom("_NET_WM_STATE");
        fullScreen = Atom("_NET_WM_STATE_FULLSCREEN");
        maximizedVert = Atom("_NET_WM_STATE_MAXIMIZED_VERT");
        maximizedHorz = Atom("_NET_WM_STATE_MAXIMIZED_HORZ");
        hidden = Atom("_NET_WM_STATE_HIDDEN");
        wmDesktop = Atom("_NET_WM_DESKTOP");
        currentDesktop = Atom("_NET_CURRENT_DESKTOP");
    }

    /// <summary>The watch for this window; null on other video drivers or where libX11 cannot be loaded.</summary>
    public static X11Coverage? For(SdlWindow window)
    {
        if (window.VideoDriver != "x11") return null;
        var props = SDL_GetWindowProperties(window.Handle);
        var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        var own = (nuint)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == IntPtr.Zero || own == 0) return null;
        try { return new X11Coverage(display, own); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>True while a window other than this one is full screen or maximised on the desktop shown now.</summary>
    public bool IsCovered()
    {
        var root = XDefaultRootWindow(display);
        var desktop = Longs(root, currentDesktop) is [var d, ..] ? d : 0;
        foreach (var window in Longs(root, clientList))
        {
            if (window == own) continue;
            if (Longs(window, wmDesktop) is [var on, ..] && on != desktop && on != 0xFFFFFFFF) continue;
            var state = Longs(window, wmState);
            if (state.Contains(hidden)) continue;
            if (state.Contains(fullScreen) || (state.Contains(maximizedVert) && state.Contains(maximizedHorz))) return true;
        }
        return false;
    }

    nuint Atom(string name) => XInternAtom(display, name, onlyIfExists: 0);

    // A 32-bit property comes back as an array of C longs, whatever its type.
    nuint[] Longs(nuint window, nuint property)
    {
        if (XGetWindowProperty(display, window, property, 0, 4096, 0, AnyPropertyType,
                out _, out var format, out var count, out _, out var data) != Success || data == IntPtr.Zero)
            return [];
        try
        {
            if (format != 32) return [];
            var values = new nuint[(int)count];
            for (var i = 0; i < values.Length; i++) values[i] = ((nuint*)data)[i];
            return values;
        }
        finally
        {
            XFree(data);
        }
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);
}
