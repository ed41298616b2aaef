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
    public const double FrameSeconds = HeadlessGame.FrameSeconds;

    readonly HeadlessGame game;
    readonly TestPlatform fakes;

    MenuScene(HeadlessGame game, FakeGpu gpu, FakeHaptics haptics, FakeSounds sounds, FakeMediaLibrary media, FakeFileAssociation association)
    {
        Media = media;
        FileAssociation = association;
        this.game = game;
        fakes = game.Platform;
        Gpu = gpu;
        Haptics = haptics;
        Sounds = sounds;
    }

    public FakeGpu Gpu { get; }
    public FakeHaptics Haptics { get; }
    public FakeSounds Sounds { get; }
    public EngineHost Host => game.Host;
    public MemoryLog Log => fakes.Log;
    public MemoryPreferencesView Preferences => new(fakes.Preferences);
    public FakeScreen Screen => fakes.Screen;
    public FakeInput Input => fakes.Input;
    public FakeLinks Links => fakes.Links;
    public FakeMediaLibrary Media { get; }
    public FakeFileAssociation FileAssociation { get; }
    public TempFolders Folders => fakes.Folders;

    /// <summary>Titles of the notifications on screen and waiting, in order.</summary>
    public IReadOnlyList<string> Notices
    {
        get
        {
            var toast = Host.Find(UINotificationManager.ObjectName, includeInactive: true)!.GetComponent<NotificationManager>()!;
            return [.. (toast.Current is { } shown ? [shown] : Array.Empty<NotificationManager.Toast>()).Concat(toast.Waiting).Select(t => t.Title)];
        }
    }
    public SceneObject Canvas => Host.Find(UIStateMachineFluid.CanvasName)!;
    public UIStateMachineFluid Menu => Canvas.GetComponent<UIStateMachineFluid>()!;
    public MenuWindowToggle Toggle => Canvas.GetComponent<MenuWindowToggle>()!;
    public NavierStokesSim Sim => game.Sim;
    public NavierStokesSettings Settings => Sim.Settings!;
    public JsonNode Document => Settings.settingsObj;
    public JsonNode Sections => Document["sections"];

    /// <summary>The document as last stored under "settings".</summary>
    public JsonNode Stored => JsonNode.Parse(fakes.Preferences.GetString(SettingsKeys.Settings));

    /// <summary>Builds the scene and runs its first frame; <paramref name="prepare"/> may change the fakes first.</summary>
    public static MenuScene Start(Action<JsonNode>? document = null, Action<TestPlatform>? prepare = null, int width = 1280, int height = 720,
        Random? random = null, IVideoRecorder? videoRecorder = null, IMediaFolders? mediaFolders = null, IResources? resources = null)
    {
        var gpu = new FakeGpu();
        var haptics = new FakeHaptics();
        var sounds = new FakeSounds();
        var media = new FakeMediaLibrary();
        var association = new FakeFileAssociation();
        var platform = new TestPlatform(resources)
        {
            Gpu = gpu, Haptics = haptics, Sounds = sounds, Random = random ?? new Random(1), Media = media, FileAssociation = association,
            VideoRecorder = videoRecorder, MediaFolders = mediaFolders,
        }.WithScreen(width, height);
        var game = new HeadlessGame(platform, document, fakes =>
        {
            // A returning user's presets moved into files long ago; the move would turn an empty selection into null.
            fakes.Preferences.SetInt(SettingsKeys.PresetsMoved, 1);
            prepare?.Invoke(fakes);
        });
        return new MenuScene(game, gpu, haptics, sounds, media, association).Frame();
    }

    /// <summary>The shipped resources with link targets filled in, as a build that ships them has.</summary>
    public static IResources WithLinks(string? links = null) =>
        new OverlayResources(new Veloria.Storage.EmbeddedResources()).With(LinkTargets.ResourceName, links ?? LinkTargetsJson);

    public const string LinkTargetsJson = """
        {"storePage": "https://store.example.org/veloria", "supportMail": "mailto:help@example.org",
         "communityChat": "https://chat.example.org/veloria", "tutorialVideo": "https://video.example.org/veloria",
         "otherApps": [{"key": "ink", "name": "Ink", "address": "https://store.example.org/ink"},
                       {"key": "prism", "name": "Prism", "address": "https://store.example.org/prism"}]}
        """;

    public MenuScene Frame(int count = 1)
    {
        game.Frames(count);
        return this;
    }

    public MenuScene Seconds(double seconds) => Frame(HeadlessGame.FramesIn(seconds));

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

    public void Dispose() => game.Dispose();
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
