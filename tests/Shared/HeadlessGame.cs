using Veloria.Engine;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Services;
using Veloria.Simulation;
using Veloria.Tests.Fakes;

namespace Veloria.TestSupport;

/// <summary>
/// A headless game host: the main scene on a <see cref="TestPlatform"/> (a recording GPU in the core tests,
/// OpenGL in the GL tests and the benchmark), a returning user's settings changed as the caller wants, and a
/// clock that steps every frame by the same 1/60 s, so a run repeats itself. Nothing runs until the first frame.
/// </summary>
sealed class HeadlessGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60;

    readonly IFrameClock clock = new FixedFrameClock(FrameSeconds);

    /// <param name="document">Changes to the default settings document before it is stored.</param>
    /// <param name="prepare">Runs after the settings are stored, before the scene is built.</param>
    public HeadlessGame(TestPlatform platform, Action<JsonNode>? document = null, Action<TestPlatform>? prepare = null, bool reduced = false)
    {
        Platform = platform;
        ReturningUser.Store(platform.Preferences, platform.Resources, document);
        prepare?.Invoke(platform);
        Scene = MainScene.Build(platform.Host, reduced);
        Sim = Host.MainCamera!.GetComponent<NavierStokesSim>()!;
    }

    /// <summary>
    /// The main scene drawn by <paramref name="gpu"/> on a screen of <paramref name="width"/> × <paramref name="height"/>,
    /// with the default document's sections changed by <paramref name="sections"/>. The fingers follow the platform's
    /// input unless <paramref name="fingers"/> gives others.
    /// </summary>
    public static HeadlessGame On(IGpu gpu, int width, int height, Action<JsonNode>? sections = null,
        Func<TestPlatform, IFingerTracker>? fingers = null)
    {
        var platform = new TestPlatform { Gpu = gpu }.WithScreen(width, height);
        if (fingers == null) platform.WithFingers();
        else platform.Fingers = fingers(platform);
        return new HeadlessGame(platform, InSections(sections));
    }

    /// <summary>A document change that touches only its "sections".</summary>
    public static Action<JsonNode> InSections(Action<JsonNode>? sections) => document => sections?.Invoke(document["sections"]);

    public TestPlatform Platform { get; }
    public EngineHost Host => Platform.Host;
    public Scene Scene { get; }
    public NavierStokesSim Sim { get; }
    public MemoryLog Log => Platform.Log;

    public HeadlessGame Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.Frame(clock.NextDelta());
        return this;
    }

    /// <summary>Runs frames with <paramref name="events"/> in the fake input of the first of them only.</summary>
    public HeadlessGame Frames(int count, params InputEvent[] events)
    {
        var input = Platform.Input.Events;
        for (var i = 0; i < count; i++)
        {
            input.Clear();
            if (i == 0) input.AddRange(events);
            Frames();
        }
        input.Clear();
        return this;
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public HeadlessGame Seconds(double seconds) => Frames(FramesIn(seconds));

    public static int FramesIn(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds);

    /// <summary>Destroys the scene, so a real GPU gets its targets back, and deletes the folders.</summary>
    public void Dispose()
    {
        Host.UnloadScene(Scene);
        Platform.Dispose();
    }
}
