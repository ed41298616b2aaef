/*
 * Runs a headless game over a fake GPU with a real AudioEngine that has neither decoder nor
 * resources, so tests can read what the touch sounds set. The constructor installs the mixer while
 * the game is being built and runs one frame; tests then call Sounds directly or send input
 * through Frames.
 */
using System.Numerics;
using Veloria.Audio.Mixing;
using Veloria.Json;
using Veloria.Platform;
using Veloria.Simulation;
using Veloria.TestSupport;
using Veloria.Tests.Fakes;
using Sounds = Veloria.TouchSounds.TouchSounds;

namespace Veloria.Tests.TouchSounds;

/// <summary>The main scene on a recording GPU with a real mixer that nobody plays, so the sources' volumes, pans and groups can be read.</summary>
sealed class TouchMusicScene : IDisposable
{
    readonly HeadlessGame game;

    public TouchMusicScene(int width = 1600, int height = 900, Action<JsonNode>? sections = null, bool reduced = false)
    {
        var platform = new TestPlatform { Gpu = new FakeGpu() }.WithFingers();
        (platform.Screen.Width, platform.Screen.Height) = (width, height);
        game = new HeadlessGame(platform, HeadlessGame.InSections(sections), p =>
        {
            Mixer = new AudioEngine(null, null, p.Log, AudioEngine.DefaultSampleRate);
            p.Host.Audio = Mixer;
        }, reduced);
        game.Frames(1);
    }

    public AudioEngine Mixer { get; private set; } = null!;
    public HeadlessGame Game => game;
    public NavierStokesSim Sim => game.Sim;
    public Sounds? Sounds => Sim.touchSounds as Sounds;
    public FakeInput Input => game.Platform.Input;
    public float Dt => game.Host.Time.SmoothDeltaTime;

    /// <summary>
    /// The speed becomes the horizontal distance from LastPosition to Position: x 400 with speed 5
    /// gives 395 to 400.
    /// </summary>
    public static Finger Finger(int index, float x, float y, float speed = 0) => new()
    {
        Index = index,
        LastPosition = new Vector2(x - speed, y),
        Position = new Vector2(x, y),
    };

    public TouchMusicScene Frames(int count, params InputEvent[] events)
    {
        game.Frames(count, events);
        return this;
    }

    public void Dispose()
    {
        // The game goes first because its host still holds the mixer as its Audio.
        game.Dispose();
        Mixer.Dispose();
    }
}
