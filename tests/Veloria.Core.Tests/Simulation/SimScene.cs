using Veloria.Engine;
using Veloria.Input;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Simulation;

/// <summary>
/// The main scene on fakes with a recording GPU: the settings document is the default one with the test's
/// changes, stored before the scene wakes as a returning user's would be. Frames step by 1/60 s.
/// </summary>
internal sealed class SimScene : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    readonly TestPlatform fakes;

    SimScene(TestPlatform fakes, FakeGpu gpu, EngineHost host, NavierStokesSim sim, SceneObject menuButton, SceneObject clock)
    {
        this.fakes = fakes;
        Gpu = gpu;
        Host = host;
        Sim = sim;
        MenuButton = menuButton;
        Clock = clock;
    }

    public FakeGpu Gpu { get; }

    /// <summary>Where the menu is, for fingers that land on it.</summary>
    public FakeUi Ui { get; private init; } = new();
    public EngineHost Host { get; }
    public NavierStokesSim Sim { get; }
    public SceneObject MenuButton { get; }
    public SceneObject Clock { get; }
    public MemoryLog Log => fakes.Log;
    public FakeScreen Screen => fakes.Screen;
    public FakeInput Input => fakes.Input;
    public TempFolders Folders => fakes.Folders;
    public NavierStokesSettings Settings => Sim.Settings!;
    public JsonNode Sections => Settings.settingsObj["sections"];

    /// <summary>Builds the scene; nothing runs until the first <see cref="Frame"/>.</summary>
    public static SimScene Build(int width = 1920, int height = 1080, Action<JsonNode>? sections = null,
        bool reduced = false, IResources? resources = null, Action<TempFolders>? dataFolder = null)
    {
        var fakes = new TestPlatform(resources);
        fakes.Screen.Width = width;
        fakes.Screen.Height = height;
        ReturningUser.Store(fakes.Preferences, fakes.Resources, document => sections?.Invoke(document["sections"]));
        dataFolder?.Invoke(fakes.Folders);

        var gpu = new FakeGpu();
        var ui = new FakeUi();
        var s = fakes.Services;
        var host = new EngineHost(new PlatformServices
        {
            Log = s.Log, Preferences = s.Preferences, Resources = s.Resources, Folders = s.Folders,
            Screen = s.Screen, Input = s.Input, Links = s.Links, Device = s.Device, Gpu = gpu,
            Ui = ui, Fingers = new FingerTracker(s.Input, s.Screen, ui),
        });
        var scene = MainScene.Build(host, reduced);
        var sim = host.MainCamera!.GetComponent<NavierStokesSim>()!;
        var menuButton = scene.CreateObject("MenuButton");
        var clock = scene.CreateObject("Clock");
        clock.SetActive(false);
        sim.menuButton = menuButton;
        sim.clock = clock;
        return new SimScene(fakes, gpu, host, sim, menuButton, clock) { Ui = ui };
    }

    /// <summary>Runs frames; <paramref name="events"/> happen in the first of them.</summary>
    public SimScene Frame(int count = 1, params InputEvent[] events)
    {
        for (var i = 0; i < count; i++)
        {
            Input.Events.Clear();
            if (i == 0) Input.Events.AddRange(events);
            Host.Frame(FrameSeconds);
        }
        Input.Events.Clear();
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public SimScene Seconds(double seconds) => Frame((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Drops the record so far, so a test looks at the commands of the frames it runs next.</summary>
    public SimScene Forget()
    {
        Gpu.Commands.Clear();
        return this;
    }

    public static void SetBackground(JsonNode sections, string type) =>
        sections["Background"]["Type"]["current"] = new JsonObject { ["name"] = type, ["value"] = type };

    public void Dispose() => fakes.Dispose();
}
