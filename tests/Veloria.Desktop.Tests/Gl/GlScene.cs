/*
 * Wires an EngineHost from in-memory preferences, embedded resources, a settable screen and a
 * temporary home folder, so a GL test can step the simulation under its own settings. The
 * constructor stores the changed settings, builds the scene and picks the simulation off the main
 * camera. Frames then advances the host, and Dispose destroys the simulation's object before
 * deleting the folder.
 */
using Veloria.Desktop.Gpu;
using Veloria.Engine;
using Veloria.Input;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Storage;
using Veloria.TestSupport;

namespace Veloria.Desktop.Tests.Gl;

/// <summary>
/// The main scene on the test GL context, with a screen of any size and the default settings document changed
/// by the test. Build and step it inside <see cref="GlContext.Run{T}"/>.
/// </summary>
sealed class GlScene : IDisposable
{
    /// <summary>
    /// Each scene gets a folder of its own, so nothing stored by one test reaches another.
    /// </summary>
    readonly string home = Directory.CreateTempSubdirectory("veloria-gl-scene-").FullName;

    /// <param name="input">What the fingers do; none when left out.</param>
    public GlScene(GlGpu gpu, int width, int height, Action<JsonNode> sections, IInput? input = null)
    {
        Screen = new SizedScreen { Width = width, Height = height };
        var resources = new EmbeddedResources();
        var preferences = new MemoryPreferences();
        // Runs before the host and scene are built, so that the scene starts from the test's
        // settings.
        ReturningUser.Store(preferences, resources, document => sections(document["sections"]));
        Host = new EngineHost(new PlatformServices
        {
            Log = Log, Preferences = preferences, Resources = resources, Folders = StorageFolders.Under(home),
            Screen = Screen, Input = input ?? new NoInput(), Links = new Veloria.Desktop.Sdl.SdlLinks(Log), Device = DesktopDeviceBridge.For(false, StorageFolders.Under(home), Log), Gpu = gpu,
            Fingers = input == null ? null : new FingerTracker(input, Screen, null),
        });
        MainScene.Build(Host);
        Sim = Host.MainCamera!.GetComponent<NavierStokesSim>()!;
    }

    public MemoryLog Log { get; } = new();
    public EngineHost Host { get; }
    public NavierStokesSim Sim { get; }
    public SizedScreen Screen { get; }

    public GlScene Frames(int count)
    {
        // Each frame is told that a sixtieth of a second has passed, however long drawing takes:
        // 60 frames are one simulated second on a slow machine too.
        for (var i = 0; i < count; i++) Host.Frame(1.0 / 60);
        return this;
    }

    public void Dispose()
    {
        Sim.GameObject.Destroy();
        Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// Width and Height can be set between frames, and the safe area and desktop resolution follow
    /// them because they are computed on each read.
    /// </summary>
    public sealed class SizedScreen : IScreen
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public float DensityScale => 1;
        public (float X, float Y, float Width, float Height) SafeArea => (0, 0, Width, Height);
        public ScreenOrientation Orientation { get; set; }
        public bool AllowPortrait { get; set; }
        public bool AllowLandscape { get; set; }
        public int TargetFrameRate { get; set; }
        public bool AllowSleep { get; set; }
        public bool FullScreen { get; set; }
        public Resolution DesktopResolution => new(Width, Height);
        public IReadOnlyList<Resolution> FullScreenResolutions => [];
        /// <summary>
        /// Takes over only the size; maximized and refreshRate have no effect here.
        /// </summary>
        public void SetResolution(int width, int height, bool maximized, int refreshRate = 60) => (Width, Height) = (width, height);
    }

    sealed class NoInput : IInput
    {
        public IReadOnlyList<InputEvent> FrameEvents => [];
        public bool IsKeyHeld(string key) => false;
        public (float X, float Y, float Z) Acceleration => (0, 0, 0);
    }
}
