using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>A failed SDL call, with SDL's own reason appended.</summary>
public sealed class SdlException(string message) : Exception(message)
{
    public static SdlException FromLastError(string what)
    {
        var reason = SDL_GetError();
        return new SdlException(string.IsNullOrEmpty(reason) ? what : what + ": " + reason);
    }
}
