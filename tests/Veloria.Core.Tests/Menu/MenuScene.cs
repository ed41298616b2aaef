using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Menu;

/// <summary>
/// The main scene with its menu on fakes and a recording GPU. The document is the default one with the
/// test's changes, stored before the scene wakes as a returning user's would be; frames step by 1/60 s.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    readonly TestPlatform fakes;

    MenuScene(TestPlatform fakes, FakeGpu gpu, FakeHaptics haptics, FakeSounds sounds, EngineHost host)
    {
        this.fakes = fakes;
        Gpu = gpu;
        Haptics = haptics;
        Sounds = sounds;
        Host = host;
    }

    public FakeGpu Gpu { get; }
    public FakeHaptics Haptics { get; }
    public FakeSounds Sounds { get; }
    public EngineHost Host { get; }
    public MemoryLog Log => fakes.Log;
    public MemoryPreferencesView Preferences => new(fakes.Preferences);
    public FakeScreen Screen => fakes.Screen;
    public FakeInput Input => fakes.Input;
    public FakeLinks Links => fakes.Links;
    public SceneObject Canvas => Host.Find(UIStateMachineFluid.CanvasName)!;
    public UIStateMachineFluid Menu => Canvas.GetComponent<UIStateMachineFluid>()!;
    public MenuWindowToggle Toggle => Canvas.GetComponent<MenuWindowToggle>()!;
    public NavierStokesSim Sim => Host.MainCamera!.GetComponent<NavierStokesSim>()!;
    public NavierStokesSettings Settings => Sim.Settings!;
    public JsonNode Document => Settings.settingsObj;
    public JsonNode Sections => Document["sections"];

    /// <summary>The document as last stored under "settings".</summary>
    public JsonNode Stored => JsonNode.Parse(fakes.Preferences.GetString(SettingsKeys.Settings));

    /// <summary>Builds the scene and runs its first frame; <paramref name="prepare"/> may change the fakes first.</summary>
    public static MenuScene Start(Action<JsonNode>? document = null, Action<TestPlatform>? prepare = null, int width = 1280, int height = 720,
        Random? random = null, IVideoRecorder? videoRecorder = null, IMediaFolders? media = null)
    {
        var fakes = new TestPlatform();
        fakes.Screen.Width = width;
        fakes.Screen.Height = height;
        fakes.Screen.SafeArea = (0, 0, width, height);
        ReturningUser.Store(fakes.Preferences, fakes.Resources, document);
        // A returning user's presets moved into files long ago; the move would turn an empty selection into null.
        fakes.Preferences.SetInt(SettingsKeys.PresetsMoved, 1);
        prepare?.Invoke(fakes);

        var gpu = new FakeGpu();
        var haptics = new FakeHaptics();
        var sounds = new FakeSounds();
        var s = fakes.Services;
        var host = new EngineHost(new PlatformServices
        {
            Log = s.Log, Preferences = s.Preferences, Resources = s.Resources, Folders = s.Folders,
            Screen = s.Screen, Input = s.Input, Links = s.Links, Device = s.Device, Gpu = gpu,
            Haptics = haptics, Sounds = sounds, Random = random ?? new Random(1),
            VideoRecorder = videoRecorder, MediaFolders = media,
        });
        MainScene.Build(host);
        return new MenuScene(fakes, gpu, haptics, sounds, host).Frame();
    }

    public MenuScene Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(FrameSeconds);
        return this;
    }

    public MenuScene Seconds(double seconds) => Frame((int)Math.Ceiling(seconds / FrameSeconds));

    public MenuScene Play(params MenuScriptEvent[] events)
    {
        var player = Canvas.GetComponent<MenuScriptPlayer>() ?? Canvas.AddComponent(new MenuScriptPlayer([]));
        foreach (var e in events) player.Play(e);
        return this;
    }

    /// <summary>Rows on screen now, as the menu dump lists them.</summary>
    public IEnumerable<JsonNode> Rows => MenuDump.Describe(Menu, Toggle)["panels"].SelectMany(p => p["rows"]);

    /// <summary>The row object of a parameter, shown or not.</summary>
    public SceneObject RowObject(string section, string param) =>
        Menu.contentWrapper!.Children.Single(p => p.Name == section).Children.Single(r => r.ChildText("ParamName") == param);

    public JsonNode Row(string section, string param) =>
        Rows.FirstOrDefault(r => r["section"].Value == section && r["param"].Value == param)
        ?? throw new InvalidOperationException($"no row {section} › {param} in\n{MenuDump.Describe(Menu, Toggle)}");

    public void Dispose() => fakes.Dispose();
}

/// <summary>Reads of the preferences that tests make.</summary>
internal readonly struct MemoryPreferencesView(IPreferences preferences)
{
    public string String(string key) => preferences.GetString(key);
    public int Int(string key) => preferences.GetInt(key);
    public float Float(string key) => preferences.GetFloat(key);
    public void Set(string key, string value) => preferences.SetString(key, value);
    public void Set(string key, int value) => preferences.SetInt(key, value);
}
