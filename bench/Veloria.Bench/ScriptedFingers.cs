using System.Numerics;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// Two fingers that never lift, tracing slow figure-eights across the screen: every frame of a run splats
/// the same way, so configurations compare on the same work.
/// </summary>
sealed class ScriptedFingers(IScreen screen) : IFingerTracker
{
    readonly Finger[] fingers = [new() { Index = 0 }, new() { Index = 1 }];
    float time;
    bool started;

    public IReadOnlyList<Finger> Fingers => fingers;

    public event Action<Finger>? Tapped { add { } remove { } }

    public void Update(float deltaSeconds)
    {
        time += deltaSeconds;
        var size = new Vector2(screen.Width, screen.Height);
        for (var i = 0; i < fingers.Length; i++)
        {
            var f = fingers[i];
            var phase = time * (0.9f + 0.35f * i) + i * 2.1f;
            var position = size * new Vector2(0.5f + 0.38f * MathF.Sin(phase), 0.5f + 0.32f * MathF.Sin(phase * 2));
            f.LastPosition = started ? f.Position : position;
            f.Position = position;
            if (!started) f.StartPosition = position;
            f.Age = time;
        }
        started = true;
    }
}
