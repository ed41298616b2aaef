using Veloria.Engine;
using Veloria.Settings;

namespace Veloria.Simulation;

/// <summary>
/// The GPU fluid simulation of a scene, on its main camera. It mirrors the settings document into typed
/// fields and, in full mode, also drives sounds, the menu button, the NDI output and the random-mode timer.
/// </summary>
public sealed partial class NavierStokesSim : Component
{
    /// <summary>Owner of the settings document; the main camera's when the scene sets none.</summary>
    public NavierStokesSettings? Settings;

    /// <summary>
    /// Reduced mode: the "MainSimplified" scene or the live wallpaper, without sounds, menu button,
    /// random-mode timer or NDI output. Asked anew each time, since either answer can change while running.
    /// </summary>
    public bool IsReducedMode =>
        (Host.ActiveScene?.Name.Contains(SettingsNames.ReducedScene, StringComparison.Ordinal) ?? false)
        || Platform.Device.IsRunningAsWallpaper;

    NavierStokesSettings? SettingsComponent => Settings ?? Host.MainCamera?.GetComponent<NavierStokesSettings>();
}
