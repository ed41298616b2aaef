using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Platform;
using Veloria.Services.Boot;
using Veloria.Storage;
using Veloria.Tests.Fakes;
using Veloria.Tests.Menu;
using Veloria.TestSupport;

namespace Veloria.Tests.Services;

/// <summary>
/// The app from its boot scene on fakes with a recording GPU, as the desktop program starts it; frames step
/// by 0.1 s unless a test steps otherwise.
/// </summary>
internal sealed class BootRig : IDisposable
{
    readonly TestPlatform fakes = new();

    public BootRig(bool wallpaper = false, bool showSplash = true, Action<JsonNode>? document = null)
    {
        fakes.Device.IsRunningAsWallpaper = wallpaper;
        ReturningUser.Store(Preferences, fakes.Resources, document);
        var s = fakes.Services;
        Host = new EngineHost(new PlatformServices
        {
            Log = s.Log, Preferences = Preferences, Resources = s.Resources, Folders = s.Folders, Screen = s.Screen,
            Input = s.Input, Links = s.Links, Device = s.Device, Gpu = Gpu, Sounds = Sounds,
        });
        BootScene.Build(Host, showSplash);
        Boot = Host.FindComponent<LoadScene>()!;
    }

    public EngineHost Host { get; }
    public LoadScene Boot { get; }
    public FakeGpu Gpu { get; } = new();
    public FakeSounds Sounds { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public MemoryLog Log => fakes.Log;
    public FakeScreen Screen => fakes.Screen;
    public FakeInput Input => fakes.Input;
    public FakeDevice Device => fakes.Device;
    public TempFolders Folders => fakes.Folders;

    public bool Loaded(string scene) => Host.Scenes.Any(s => s.Name == scene);

    /// <summary>Runs frames of <paramref name="step"/> seconds until the clock reaches <paramref name="seconds"/>.</summary>
    public BootRig Until(double seconds, double step = 0.1)
    {
        while (Host.Time.Now < seconds - 1e-9) Host.Frame(step);
        return this;
    }

    public void Dispose() => fakes.Dispose();
}
