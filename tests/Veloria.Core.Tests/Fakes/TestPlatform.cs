using Veloria.Engine;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Fakes;

/// <summary>
/// An engine host on fakes: preferences in memory, the real shipped resources, fresh temporary folders
/// and a log that keeps every line. The fakes stay reachable, so a test can change them between steps
/// (for instance switch the wallpaper flag before the scene is built).
/// </summary>
public sealed class TestPlatform : IDisposable
{
    public TestPlatform(IResources? resources = null)
    {
        Resources = resources ?? new EmbeddedResources();
        Services = new PlatformServices
        {
            Log = Log,
            Preferences = Preferences,
            Resources = Resources,
            Folders = Folders,
            Screen = Screen,
            Input = Input,
            Links = Links,
            Device = Device,
        };
        Host = new EngineHost(Services);
    }

    public MemoryLog Log { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public IResources Resources { get; }
    public TempFolders Folders { get; } = new();
    public FakeScreen Screen { get; } = new();
    public FakeInput Input { get; } = new();
    public FakeLinks Links { get; } = new();
    public FakeDevice Device { get; } = new();
    public FakeMediaLibrary Media { get; } = new();
    public FakeFileAssociation FileAssociation { get; } = new();
    public PlatformServices Services { get; }
    public EngineHost Host { get; }

    public Scene CreateScene(string name = "Main") => Host.CreateScene(name);

    /// <summary>
    /// A scene with an inactive main camera: components added by <paramref name="populate"/> are all attached
    /// before the first of them wakes, as they are when a scene is loaded.
    /// </summary>
    public SceneObject CreateMainCamera(Scene scene, Action<SceneObject> populate)
    {
        var camera = scene.CreateObject(EngineHost.MainCameraName);
        camera.SetActive(false);
        populate(camera);
        camera.SetActive(true);
        return camera;
    }

    public void Dispose() => Folders.Dispose();
}
