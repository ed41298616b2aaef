using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>
/// Holds the screen saver off only while someone is watching the fluid: the window full screen and in front
/// (and the app asks to stay awake), or a recording runs. A window among others, a hidden one and the wallpaper
/// (which runs for hours behind everything) let the screen blank and lock as the desktop is set to.
/// </summary>
public sealed class ScreenSaver(bool wallpaper, ILog log)
{
    bool? held;
    bool controlMissingLogged;

    public static bool ShouldHold(bool wallpaper, bool appKeepsAwake, bool fullScreen, bool inFront, bool recording) =>
        !wallpaper && (recording || (appKeepsAwake && fullScreen && inFront));

    /// <summary>Called once a frame; tells SDL only when the answer changes.</summary>
    public void Follow(bool appKeepsAwake, bool fullScreen, bool inFront, bool recording)
    {
        var hold = ShouldHold(wallpaper, appKeepsAwake, fullScreen, inFront, recording);
        if (held == hold) return;
        held = hold;
        var ok = hold ? SDL_DisableScreenSaver() : SDL_EnableScreenSaver();
        if (ok) log.Info(hold ? "The screen saver is held off" : "The screen saver may start");
        // Offscreen and some X servers have no screen saver to control: worth one line, not an error each time.
        else if (!controlMissingLogged)
        {
            controlMissingLogged = true;
            log.Info("Screen saver control not available: " + SDL_GetError());
        }
    }
}
