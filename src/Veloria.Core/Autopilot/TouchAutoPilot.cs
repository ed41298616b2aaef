using System.Numerics;
using Veloria.Engine;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Autopilot;

/// <summary>
/// Synthetic fingers that stir the fluid by themselves, beside the simulation on the main camera. Each finger
/// follows a chain of quadratic Bézier segments; a segment ends where the next begins, and the next one leaves
/// in the direction and at the pace the last one arrived with, so a stroke never kinks or jerks. The fingers
/// touch the fluid as real ones do. A real touch takes over: while one is on the fluid the synthetic fingers
/// rest, and they move on from where they stood a moment after it lifts.
/// </summary>
public sealed class TouchAutoPilot : Component
{
    /// <summary>Seconds after the component starts before the fingers may move.</summary>
    public const float StartDelay = 1.5f;

    /// <summary>Seconds the fingers keep resting after the last real touch lifted.</summary>
    public const float HandBackSeconds = 1.5f;

    /// <summary>Share of each side of the screen that paths keep clear of, so strokes stay in view and off the walls.</summary>
    public const float EdgeMargin = 0.08f;

    /// <summary>Longest reach of a control point from its segment's start, as a share of the screen's diagonal.</summary>
    public const float MaxReach = 0.3f;

    /// <summary>Per finger: start, control and end point of the current segment, in screen pixels.</summary>
    public List<Vector2> a = [], b = [], c = [];

    public List<Finger> fingers = [];

    /// <summary>Per finger: where it is along its segment, from 0 to 1.</summary>
    public List<float> progress = [];

    /// <summary>Segments per second.</summary>
    public float speed = 0.3f;

    /// <summary>Start delay in seconds; the scene may set it, and a real touch holds the fingers with it.</summary>
    public float pauseTimer;

    public bool started;

    NavierStokesSim? Simulation => GetComponent<NavierStokesSim>();

    protected internal override void Start()
    {
        started = false;
        Invoke(nameof(startedInv), StartDelay, startedInv);
    }

    void startedInv() => started = true;

    /// <summary>Replaces every finger by <paramref name="count"/> new ones, each away from its first path so it starts with one strong stroke.</summary>
    public void initialize(int count)
    {
        a = [];
        b = [];
        c = [];
        progress = [];
        fingers = [];
        for (var i = 1; i <= count; i++)
        {
            a.Add(getRandomScreenPosition());
            b.Add(getRandomScreenPosition());
            c.Add(getRandomScreenPosition());
            progress.Add(0);
            var p = getRandomScreenPosition();
            fingers.Add(new Finger { Index = i, StartPosition = p, Position = p, LastPosition = p, Pressure = 1, Age = 0 });
        }
    }

    /// <summary>A whole pixel anywhere on the screen.</summary>
    public Vector2 getRandomScreenPosition()
    {
        var screen = Platform.Screen;
        return new Vector2(Platform.Random.Next(0, Math.Max(1, screen.Width)), Platform.Random.Next(0, Math.Max(1, screen.Height)));
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (RealTouchOnFluid()) pauseTimer = Math.Max(pauseTimer, HandBackSeconds);
        pauseTimer -= dt;
        if (pauseTimer >= 0.01f || !started) return;

        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            finger.Age += dt;
            progress[i] += speed * dt;
            if (progress[i] >= 1) nextSegment(i);
            var t = Math.Clamp(progress[i], 0, 1);
            finger.LastPosition = finger.Position;
            finger.Position = Vector2.Lerp(Vector2.Lerp(a[i], b[i], t), Vector2.Lerp(b[i], c[i], t), t);
            finger.OverUi = IsOverUi(finger);
        }
        var sim = Simulation;
        if (sim == null) return;
        foreach (var finger in fingers) sim.touch(finger, autopilot: true);
    }

    /// <summary>
    /// The next segment starts where the last ended and leaves along the line it arrived on, with its control
    /// point as far out as the last one was in (at most <see cref="MaxReach"/>): the stroke stays smooth, and
    /// its pace carries over.
    /// </summary>
    void nextSegment(int i)
    {
        var start = c[i];
        var arrival = c[i] - b[i];
        var screen = Platform.Screen;
        var reach = MaxReach * new Vector2(screen.Width, screen.Height).Length();
        if (arrival.Length() > reach) arrival = Vector2.Normalize(arrival) * reach;
        a[i] = start;
        b[i] = InsideMargin(start + arrival);
        c[i] = InsideMargin(getRandomScreenPosition());
        progress[i] = 0;
    }

    Vector2 InsideMargin(Vector2 p)
    {
        var screen = Platform.Screen;
        var (mx, my) = (screen.Width * EdgeMargin, screen.Height * EdgeMargin);
        return new Vector2(Math.Clamp(p.X, mx, Math.Max(mx, screen.Width - mx)), Math.Clamp(p.Y, my, Math.Max(my, screen.Height - my)));
    }

    // A synthetic finger has no pointer of its own, so only where it is can put it on the menu.
    bool IsOverUi(Finger f) => Platform.Ui?.IsOverUi(f.Position.X, Platform.Screen.Height - f.Position.Y) ?? false;

    bool RealTouchOnFluid()
    {
        var real = Platform.Fingers?.Fingers;
        if (real == null) return false;
        for (var i = 0; i < real.Count; i++)
            if (!real[i].OverUi) return true;
        return false;
    }
}
