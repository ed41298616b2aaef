using Veloria.Desktop;
using Veloria.Desktop.Files;
using Veloria.Desktop.Recording;
using Veloria.Desktop.Sdl;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Recording;
using Veloria.Services;
using Veloria.Settings;
using Veloria.Simulation;
using Veloria.Storage;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>The main scene on the bench window, with the default document changed by a configuration and two scripted fingers.</summary>
sealed class BenchScene : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("veloria-bench-").FullName;

    public BenchScene(SdlWindow window, IGpu gpu, Action<JsonNode> sections)
    {
        var resources = new EmbeddedResources();
        var preferences = new MemoryPreferences();
        ReturningUser.Store(preferences, resources, document => sections(document["sections"]));
        Screen = new SdlScreen(window, Log);
        Host = new EngineHost(new PlatformServices
        {
            Log = Log, Preferences = preferences, Resources = resources, Folders = StorageFolders.Under(home),
            Screen = Screen, Input = new SdlInput(window), Links = new SdlLinks(Log), Device = new DesktopDeviceBridge(false), Gpu = gpu,
            Fingers = new ScriptedFingers(Screen), Random = new Random(1),
            VideoRecorder = new FfmpegRecorder(null, Log),
            MediaFolders = new UserMediaFolders(new UserFolders(Path.Combine(home, "Pictures"), Path.Combine(home, "Videos"), Path.Combine(home, "Documents"))),
        });
        MainScene.Build(Host);
        Sim = Host.MainCamera!.GetComponent<NavierStokesSim>()!;
    }

    public MemoryLog Log { get; } = new();
    public SdlScreen Screen { get; }
    public EngineHost Host { get; }
    public NavierStokesSim Sim { get; }
    public Recorder Recorder => Host.Find(Recorder.ObjectName)!.GetComponent<Recorder>()!;

    public void Dispose()
    {
        Host.UnloadScene(Host.ActiveScene!);
        Directory.Delete(home, recursive: true);
    }
}
