using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// The scene's full-screen picture. The simulation hands it the result image at every rebuild and the
/// desktop window draws whatever it holds, scaled to the window, before the menu.
/// </summary>
public sealed class OutputImage
{
    public IRenderTarget? texture { get; set; }
}
