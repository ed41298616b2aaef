using Veloria.Desktop.Sdl;
using Veloria.Json;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>The main scene on the bench window, with the default document changed by a configuration and two scripted fingers.</summary>
static class BenchScene
{
    public static HeadlessGame Open(SdlWindow window, IGpu gpu, Action<JsonNode>? sections = null) =>
        HeadlessGame.On(gpu, window.PixelWidth, window.PixelHeight, sections, platform => new ScriptedFingers(platform.Screen));
}
