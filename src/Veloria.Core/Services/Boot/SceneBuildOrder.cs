using Veloria.Engine;

namespace Veloria.Services.Boot;

/// <summary>
/// The app's scenes in their build order: the boot scene, the full app, the reduced scene the wallpaper runs.
/// Scenes are loaded additively by their place in this order, as the boot scene does.
/// </summary>
public static class SceneBuildOrder
{
    public const int BootIndex = 0, MainIndex = 1, ReducedIndex = 2;

    public static readonly IReadOnlyList<string> Names = [BootScene.Name, MainScene.Name, MainScene.ReducedName];

    /// <summary>The build index of <paramref name="scene"/>, or −1 for a scene outside the order.</summary>
    public static int IndexOf(Scene? scene) => scene == null ? -1 : Names.ToList().IndexOf(scene.Name);

    /// <summary>Builds the scene of <paramref name="index"/> beside the loaded ones; it becomes the active scene.</summary>
    public static SceneLoadOperation LoadAdditive(EngineHost host, int index)
    {
        var scene = index switch
        {
            BootIndex => BootScene.Build(host),
            MainIndex => MainScene.Build(host),
            ReducedIndex => MainScene.Build(host, reduced: true),
            _ => throw new CustomException("There is no scene with the build index " + index),
        };
        return new SceneLoadOperation(scene, host.Time.FrameCount);
    }
}

/// <summary>
/// A scene load under way. The scene's objects wake during the call that loads it; the load counts as done
/// from the next frame on, once its components had their first frame.
/// </summary>
public sealed class SceneLoadOperation(Scene scene, long loadedInFrame)
{
    public Scene Scene { get; } = scene;

    public bool isDone => Scene.Host.Time.FrameCount > loadedInFrame;
}
