using Veloria.Engine;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Settings;

/// <summary>
/// A fluid scene as the boot scene leaves it: the boot camera and black cover still loaded, the hint
/// panels hidden, and a main camera with the simulation and the settings that wake together.
/// </summary>
internal sealed class SettingsScene
{
    public required SceneObject Tutorial { get; init; }
    public required SceneObject VisualizerFeature { get; init; }
    public required NavierStokesSim Sim { get; init; }
    public required NavierStokesSettings Settings { get; init; }

    public static readonly string[] BootLeftovers = ["Cam", "BlackBackground"];

    public static SettingsScene Start(TestPlatform platform, string sceneName = "Main", bool android = false, string[]? bootObjects = null)
    {
        var boot = platform.CreateScene("Boot");
        foreach (var name in bootObjects ?? BootLeftovers) boot.CreateObject(name);
        var scene = platform.CreateScene(sceneName);
        var canvas = scene.CreateObject("Canvas");
        var tutorial = canvas.CreateChild("Tutorial");
        var visualizer = canvas.CreateChild("VisualizerFeature");
        tutorial.SetActive(false);
        visualizer.SetActive(false);

        NavierStokesSim sim = null!;
        NavierStokesSettings settings = null!;
        platform.CreateMainCamera(scene, camera =>
        {
            sim = camera.AddComponent<NavierStokesSim>();
            settings = camera.AddComponent(new NavierStokesSettings { tutorial = tutorial, visualizerFeature = visualizer, RunsOnAndroid = android });
        });
        return new SettingsScene { Tutorial = tutorial, VisualizerFeature = visualizer, Sim = sim, Settings = settings };
    }
}
