using Veloria.Audio.Setup;
using Veloria.Audio.Output;
using Veloria.Autopilot;
using Veloria.Background;
using Veloria.Drops;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Ndi;
using Veloria.RandomMode;
using Veloria.Recording;
using Veloria.Services.Boot;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.TouchSounds;

namespace Veloria.Services;

/// <summary>
/// Builds the fluid scene: the main camera with the simulation and its settings, and the objects the
/// other subsystems find by name. The desktop program and the tests build the scene the same way.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const string ReducedName = "MainSimplified";

    /// <summary>
    /// Red-black over-relaxed sweeps of the pressure solve (one pass each), at the knee of what they buy. Read
    /// back while stirring, 4 sweeps leave 29 % of the large-scale divergence, 6 leave 21 %, 10 leave 16 % and 25
    /// leave 13 %, where the 25 plain averaging passes this replaced left 46 %. Fewer than 4 do not settle from
    /// frame to frame and let the divergence grow (bench/Veloria.Bench -- --pressure).
    /// </summary>
    public const int PressureIterations = 6;

    public static Scene Build(EngineHost host, bool reduced = false)
    {
        var scene = host.CreateScene(reduced ? ReducedName : Name);
        var camera = scene.CreateObject(EngineHost.MainCameraName);
        // Everything on the camera is attached before anything wakes, as when a scene is loaded:
        // the settings look for the simulation while they wake.
        camera.SetActive(false);
        // Ahead of the simulation, so its fingers' splats go into the same frame's solver step. Off until the
        // settings, which wake after it, ask for it.
        var autopilot = camera.AddComponent(new TouchAutoPilot { Enabled = false });
        var sim = camera.AddComponent<NavierStokesSim>();
        sim.outputImage = new OutputImage();
        sim.myGradients = [.. ShippedGradients.All];
        camera.AddComponent<RandomModeLoop>();
        if (!reduced)
        {
            camera.AddComponent<PickImage>();
            camera.AddComponent<FileDrops>();
            camera.AddComponent<LeftoverSweep>();
        }
        var settings = camera.AddComponent<NavierStokesSettings>();
        settings.PressureIterations = PressureIterations;
        sim.Settings = settings;
        // Subscribed before the settings wake, since waking applies the stored section.
        settings.AutopilotChosen += autopilot.Follow;
        // The wallpaper plays no music and listens to nothing.
        if (!reduced) AudioScene.AddLibrary(camera);
        // Hidden until the background type "Clock" is chosen; the display step shows it.
        var clock = scene.CreateObject("Clock");
        clock.SetActive(false);
        clock.AddComponent<Clock>();
        sim.clock = clock;
        // The sender gets its copies of the result image from the recording's tap, built with the menu below.
        var ndi = NdiScene.Build(scene, sim);
        // The wallpaper shows the fluid alone, without the menu.
        MenuCanvas.Parts? menu = null;
        if (!reduced)
        {
            menu = MenuCanvas.Build(scene, settings);
            sim.menuButton = menu.MenuButton;
            // The start-up hints are the menu's cards; the settings show them as they wake, so they exist first.
            settings.tutorial = menu.Host.tutorial?.tut1;
            settings.visualizerFeature = MenuOverlays.BuildVisualizerFeature(menu.Canvas, menu.Host);
        }
        camera.SetActive(true);
        // Bound once the settings woke with the stored document: a person's changes of these rows take effect at once.
        AutopilotRows.Bind(settings.Parameters, autopilot);
        TargetSizeRows.Bind(settings.Parameters, sim);
        if (menu == null) return scene;
        TouchSoundScene.Build(scene, sim);
        // The volume and the devices: before the sound input, which opens the chosen microphone.
        SoundOutput.Build(scene, settings);
        // The sound input reads the settings as it is built: after they woke.
        var peer = AudioScene.Build(scene, sim, settings);
        peer.noMicDetected = menu.NoMicrophone;
        var recorder = RecordingScene.Build(scene, settings);
        RecordingButtons.Bind(menu.Host, recorder);
        ndi.Sender.feed = new ResultImageTapFeed(recorder.RequireComponent<ResultImageTap>());
        NdiPanels.Build(menu.Canvas, menu.Host, ndi.Receiver, canSend: ndi.Sender.feed != null);
        return scene;
    }
}
