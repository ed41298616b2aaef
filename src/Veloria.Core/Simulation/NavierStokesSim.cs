using Veloria.Engine;
using Veloria.Platform;
using Veloria.Settings;

namespace Veloria.Simulation;

/// <summary>
/// The GPU fluid simulation of a scene, on its main camera: the solver, its own settings (<see cref="SolverSettings"/>)
/// and the post effects (<see cref="Effects.PostEffects"/>); in full mode it also tells the touch music of the
/// fingers and splashes, and switches the menu button and the NDI output.
/// </summary>
public sealed partial class NavierStokesSim : Component
{
    /// <summary>Owner of the settings document; the main camera's when the scene sets none.</summary>
    public NavierStokesSettings? Settings;

    /// <summary>The floating menu button; shown and hidden by the fixed step, a double tap or the menu.</summary>
    public SceneObject? menuButton;

    /// <summary>The clock text over the fluid, shown while the background type is "Clock".</summary>
    public SceneObject? clock;

    /// <summary>The full-screen picture that shows the result image.</summary>
    public OutputImage? outputImage;

    /// <summary>The touch music (full mode only): the fixed step, the splashes and the instrument choice forward to it.</summary>
    public ITouchSoundHooks? touchSounds;

    /// <summary>The sound input's object ("AudioPeer"): active exactly while the music visualizer is on.</summary>
    public SceneObject? audioPeer;

    /// <summary>The object that receives an NDI source as background; active while the background type is "NDI".</summary>
    public SceneObject? ndiReceiver;

    /// <summary>
    /// Reduced mode: the "MainSimplified" scene or the live wallpaper, without sounds, menu button,
    /// random-mode timer or NDI output. Asked anew each time, since either answer can change while running.
    /// </summary>
    public bool IsReducedMode =>
        (Host.ActiveScene?.Name.Contains(SettingsNames.ReducedScene, StringComparison.Ordinal) ?? false)
        || Platform.Device.IsRunningAsWallpaper;

    // A scene may run the solver without settings (its own tests do): it reads an empty document then.
    NavierStokesSettings? SettingsComponent => Settings ?? Host.MainCamera?.GetComponent<NavierStokesSettings>();

    internal IGpu Gpu => Platform.Gpu ?? throw new CustomException("The simulation needs a GPU, and the platform has none");
}
