using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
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
    public const double FrameSeconds = HeadlessGame.FrameSeconds;

    readonly HeadlessGame game;

    SimScene(HeadlessGame game, FakeGpu gpu, FakeUi ui, SceneObject menuButton, SceneObject clock)
    {
        this.game = game;
        Gpu = gpu;
        Ui = ui;
        MenuButton = menuButton;
        Clock = clock;
    }

    public FakeGpu Gpu { get; }

    /// <summary>Where the menu is, for fingers that land on it.</summary>
    public FakeUi Ui { get; }
    public EngineHost Host => game.Host;
    public NavierStokesSim Sim => game.Sim;
    public SceneObject MenuButton { get; }
    public SceneObject Clock { get; }
    public MemoryLog Log => game.Log;
    public FakeScreen Screen => game.Platform.Screen;
    public FakeInput Input => game.Platform.Input;
    public TempFolders Folders => game.Platform.Folders;
    public NavierStokesSettings Settings => Sim.Settings!;
    public JsonNode Sections => Settings.settingsObj["sections"];

    /// <summary>Builds the scene; nothing runs until the first <see cref="Frame"/>.</summary>
    public static SimScene Build(int width = 1920, int height = 1080, Action<JsonNode>? sections = null,
        bool reduced = false, IResources? resources = null, Action<TempFolders>? dataFolder = null)
    {
        var gpu = new FakeGpu();
        var ui = new FakeUi();
        var platform = new TestPlatform(resources) { Gpu = gpu }.WithFingers(ui);
        (platform.Screen.Width, platform.Screen.Height) = (width, height);
        var game = new HeadlessGame(platform, HeadlessGame.InSections(sections), p => dataFolder?.Invoke(p.Folders), reduced);
        // As the main scene builds them: the floating button fades through its controller, the clock carries its text.
        var menuButton = game.Scene.CreateObject("MenuButton");
        menuButton.AddComponent(new ShowHideController { isShown = true, visibility = 1 });
        var clock = game.Scene.CreateObject("Clock");
        clock.SetActive(false);
        clock.AddComponent<Clock>();
        game.Sim.menuButton = menuButton;
        game.Sim.clock = clock;
        return new SimScene(game, gpu, ui, menuButton, clock);
    }

    /// <summary>Runs frames; <paramref name="events"/> happen in the first of them.</summary>
    public SimScene Frame(int count = 1, params InputEvent[] events)
    {
        game.Frames(count, events);
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public SimScene Seconds(double seconds) => Frame(HeadlessGame.FramesIn(seconds));

    /// <summary>Drops the record so far, so a test looks at the commands of the frames it runs next.</summary>
    public SimScene Forget()
    {
        Gpu.Commands.Clear();
        return this;
    }

    public static void SetBackground(JsonNode sections, string type) =>
        sections["Background"]["Type"]["current"] = new JsonObject { ["name"] = type, ["value"] = type };

    public void Dispose() => game.Dispose();
}
