using Veloria.Audio.Levels;
using Veloria.Audio.Library;
using Veloria.Audio.Peer;
using Veloria.Audio.Reactor;
using Veloria.Audio.Frequencies;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Tests.Fakes;
using Veloria.TestSupport;

namespace Veloria.Tests.Audio;

/// <summary>
/// The main scene with a fake mixer, fake microphones and a fake file picker. The document is the default one
/// with the visualizer on and the test's changes; preferences may be set before the scene wakes. Frames step by 1/60 s.
/// </summary>
internal sealed class SoundScene : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    readonly TestPlatform fakes;

    SoundScene(TestPlatform fakes, EngineHost host)
    {
        this.fakes = fakes;
        Host = host;
    }

    public EngineHost Host { get; }
    public FakeAudioEngine Audio { get; } = new();
    public FakeAudioInput Microphones { get; init; } = new();
    public FakeAudioOutput Speakers { get; init; } = new();
    public FakeMediaLibrary Media { get; init; } = new();
    public MemoryLog Log => fakes.Log;
    public IPreferences Preferences => fakes.Preferences;
    public TempFolders Folders => fakes.Folders;
    public FakeScreen Screen => fakes.Screen;
    public AudioPeer Peer => Host.Find(AudioPeer.ObjectName, includeInactive: true)!.GetComponent<AudioPeer>()!;
    public FakeAudioSource Source => (FakeAudioSource)Peer._audioSource!;
    public iOSMusic Music => Host.MainCamera!.GetComponent<iOSMusic>()!;
    public Files Files => Host.MainCamera!.GetComponent<Files>()!;
    public NavierStokesSim Sim => Host.MainCamera!.GetComponent<NavierStokesSim>()!;
    public JsonNode Sections => Sim.Settings!.settingsObj["sections"];
    public JsonNode Music_ => Sections["Music"];
    public UIStateMachineFluid Menu => Host.Find(UIStateMachineFluid.CanvasName)!.GetComponent<UIStateMachineFluid>()!;
    public SceneObject LoadingIcon => Menu.loadingIcon!;
    public SceneObject Reactor => Host.Find(Veloria.Audio.Setup.AudioScene.ReactorName, includeInactive: true)!;
    public FrequencyReactor FrequencyReactor => Reactor.GetComponent<FrequencyReactor>()!;
    public AudioLevels Levels => Reactor.GetComponent<AudioLevels>()!;
    public float[] Spects => Reactor.GetComponent<SpectrumKernel>()!.spects!;

    /// <summary>The toast on screen now, or null.</summary>
    public string? Toast => Host.Find(UINotificationManager.ObjectName, includeInactive: true)?.GetComponent<Veloria.Menu.Toolkit.NotificationManager>()?.Current?.Title;

    /// <summary>The title of the open dialog, or null.</summary>
    public string? Dialog => Host.Find(ModalDialogues.ObjectName, includeInactive: true)?.GetComponent<Veloria.Menu.Toolkit.ModalWindowManager>() is { isOn: true } w ? w.titleText : null;

    /// <summary>Everything in the data folder, folders too.</summary>
    public string[] DataEntries() => Directory.GetFileSystemEntries(Folders.PersistentDataPath).Select(Path.GetFileName).OfType<string>().Where(n => n != "logs").Order().ToArray();

    /// <summary>Builds the scene; <paramref name="prepare"/> may set preferences and the fakes before anything wakes.</summary>
    public static SoundScene Build(Action<JsonNode>? music = null, Action<SoundScene>? prepare = null, bool visualizer = true,
        IVideoRecorder? videoRecorder = null, IMediaFolders? mediaFolders = null, IDesktopSound? desktop = null)
    {
        var fakes = new TestPlatform();
        fakes.Screen.Width = 1100;
        fakes.Screen.Height = 1000;
        ReturningUser.Store(fakes.Preferences, fakes.Resources, d =>
        {
            d["sections"]["Music"]["Visualizer"]["current"] = visualizer;
            music?.Invoke(d["sections"]["Music"]);
        });
        fakes.Preferences.SetInt(SettingsKeys.PresetsMoved, 1);
        var s = fakes.Services;
        var microphones = new FakeAudioInput();
        var speakers = new FakeAudioOutput();
        var media = new FakeMediaLibrary();
        var host = new EngineHost(new PlatformServices
        {
            Log = s.Log, Preferences = s.Preferences, Resources = s.Resources, Folders = s.Folders,
            Screen = s.Screen, Input = s.Input, Links = s.Links, Device = s.Device, Gpu = new FakeGpu(),
            AudioInput = microphones, AudioOutput = speakers, Media = media, Random = new Random(3), VideoRecorder = videoRecorder, MediaFolders = mediaFolders,
            DesktopSound = desktop,
        });
        var scene = new SoundScene(fakes, host) { Microphones = microphones, Speakers = speakers, Media = media };
        host.Audio = scene.Audio;
        prepare?.Invoke(scene);
        MainScene.Build(host);
        return scene;
    }

    public SoundScene Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(FrameSeconds);
        return this;
    }

    public SoundScene Seconds(double seconds) => Frame((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds: a file copy runs beside the frames, so this waits for it
    /// (up to ten seconds of a busy machine) rather than for a number of frames.
    /// </summary>
    public SoundScene Until(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Frame();
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the scene never got there");
        return this;
    }

    public string WriteFile(string name, string head)
    {
        var path = Path.Combine(Folders.Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [.. System.Text.Encoding.ASCII.GetBytes(head), .. new byte[64]]);
        return path;
    }

    public void Dispose() => fakes.Dispose();
}
