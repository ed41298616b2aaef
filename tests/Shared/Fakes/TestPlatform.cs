using Veloria.Engine;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Tests.Fakes;

/// <summary>
/// The platform services of a headless run: preferences in memory, the real shipped resources, fresh temporary
/// folders, a log that keeps every line, and fakes for the screen, input, links and device. The fakes stay
/// reachable, so a test can change them between steps (for instance switch the wallpaper flag before the scene
/// is built). What draws, touches or sounds (<see cref="Gpu"/>, <see cref="Fingers"/>, ...) is the caller's: a
/// recording GPU in the core tests, OpenGL in the GL tests and the benchmark; set those before the services are
/// first read.
/// </summary>
public sealed class TestPlatform : IDisposable
{
    PlatformServices? services;
    EngineHost? host;

    public TestPlatform(IResources? resources = null) => Resources = resources ?? new EmbeddedResources();

    public MemoryLog Log { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public IResources Resources { get; }
    public TempFolders Folders { get; } = new();
    public FakeScreen Screen { get; } = new();
    public FakeInput Input { get; } = new();
    public FakeLinks Links { get; } = new();
    public FakeDevice Device { get; } = new();

    public IGpu? Gpu { get; set => field = BeforeUse(value); }
    public IUiToolkit? Ui { get; set => field = BeforeUse(value); }
    public IFingerTracker? Fingers { get; set => field = BeforeUse(value); }
    public IHaptics? Haptics { get; set => field = BeforeUse(value); }
    public ISoundEffects? Sounds { get; set => field = BeforeUse(value); }
    public IMediaLibrary? Media { get; set => field = BeforeUse(value); }
    public IFileAssociation? FileAssociation { get; set => field = BeforeUse(value); }
    public IVideoRecorder? VideoRecorder { get; set => field = BeforeUse(value); }
    public IMediaFolders? MediaFolders { get; set => field = BeforeUse(value); }

    /// <summary>Seeded, so a run repeats itself.</summary>
    public Random Random { get; set => field = BeforeUse(value); } = new(1);

    public PlatformServices Services => services ??= new PlatformServices
    {
        Log = Log, Preferences = Preferences, Resources = Resources, Folders = Folders,
        Screen = Screen, Input = Input, Links = Links, Device = Device,
        Gpu = Gpu, Ui = Ui, Fingers = Fingers, Haptics = Haptics, Sounds = Sounds, Random = Random,
        Media = Media, FileAssociation = FileAssociation, VideoRecorder = VideoRecorder, MediaFolders = MediaFolders,
    };

    public EngineHost Host => host ??= new EngineHost(Services);

    // A piece set after the services were handed out would reach nothing, silently.
    T BeforeUse<T>(T value) => services == null ? value : throw new InvalidOperationException("The platform services are already in use");

    /// <summary>A screen of <paramref name="width"/> × <paramref name="height"/> pixels with nothing over it.</summary>
    public TestPlatform WithScreen(int width, int height)
    {
        (Screen.Width, Screen.Height) = (width, height);
        Screen.SafeArea = (0, 0, width, height);
        return this;
    }

    /// <summary>Fingers tracked from <see cref="Input"/> on <see cref="Screen"/>, over the drawn menu <paramref name="ui"/> if any.</summary>
    public TestPlatform WithFingers(IUiToolkit? ui = null)
    {
        Ui = ui;
        Fingers = new Veloria.Input.FingerTracker(Input, Screen, ui);
        return this;
    }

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
