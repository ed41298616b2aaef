using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>Hands addresses to the desktop's browser or mail program.</summary>
public sealed class SdlLinks(ILog log) : ILinks
{
    public bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (SDL_OpenURL(url)) return true;
        log.Error($"Could not open \"{url}\": {SDL_GetError()}");
        return false;
    }
}
