using System.Numerics;
using Veloria.Engine;
using Veloria.Input;
using Veloria.Platform;
using Veloria.Settings;
using Veloria.Simulation;

namespace Veloria.Autopilot;

/// <summary>
/// Synthetic fingers that stir the fluid by themselves, beside the simulation on the main camera. Each finger
/// follows a chain of quadratic Bézier segments, one segment per 1 ÷ <see cref="speed"/> seconds; a segment ends
/// where the next begins and leaves the way the last one arrived, so a path never kinks. Within its segment a
/// finger draws one stroke along the whole curve at a brisk, even pace and rests lifted before and after it,
/// as a hand does between strokes; the strokes of several fingers fall at different moments. The fingers touch
/// the fluid as real ones do. A real touch takes over: while one is on the fluid the synthetic fingers rest,
/// and they move on from where they stood a moment after it lifts.
/// </summary>
public sealed class TouchAutoPilot : Component
{
    /// <summary>Seconds after the component starts before the fingers may move.</summary>
    public const float StartDelay = 1.5f;

    /// <summary>Seconds the fingers keep resting after the last real touch lifted.</summary>
    public const float HandBackSeconds = 1.5f;

    /// <summary>Share of each side of the screen that paths keep clear of, so strokes stay in view and off the walls.</summary>
    public const float EdgeMargin = 0.08f;

    /// <summary>Shortest and longest distance between a segment's successive points, as shares of the screen's diagonal.</summary>
    public const float MinReach = 0.25f, MaxReach = 0.45f;

    /// <summary>Largest turn, in radians, between a segment's first and second half.</summary>
    public const float MaxTurn = 1.6f;

    /// <summary>
    /// Shortest and longest share of a segment's time that its stroke takes. A finger that lingers piles its dye
    /// into a round blot, which no hand at ease leaves; at the default speed a stroke takes 0.7 to 1.3 seconds.
    /// </summary>
    public const float MinStroke = 0.22f, MaxStroke = 0.4f;

    /// <summary>Per finger: start, control and end point of the current segment, in screen pixels.</summary>
    public List<Vector2> a = [], b = [], c = [];

    public List<Finger> fingers = [];

    /// <summary>Per finger: where it is along its segment's time, from 0 to 1.</summary>
    public List<float> progress = [];

    /// <summary>Per finger: when within the segment its stroke begins, and how long it takes, as shares of the segment.</summary>
    public List<float> strokeStart = [], strokeLength = [];

    /// <summary>Segments per second.</summary>
    public float speed = 0.3f;

    /// <summary>Start delay in seconds; the scene may set it, and a real touch holds the fingers with it.</summary>
    public float pauseTimer;

    public bool started;

    NavierStokesSim Simulation => RequireComponent<NavierStokesSim>();

    protected internal override void Start()
    {
        started = false;
        Invoke(nameof(startedInv), StartDelay, startedInv);
    }

    void startedInv() => started = true;

    /// <summary>Takes on the whole "Autopilot" section at once: on or off, new fingers, their speed.</summary>
    public void Follow(AutopilotChoice choice)
    {
        Enabled = choice.Enabled;
        initialize(choice.Fingers);
        speed = choice.Speed;
    }

    /// <summary>
    /// Replaces every finger by <paramref name="count"/> new ones. Each stands away from its first path and
    /// strokes from the first moment, so its first move is one strong push.
    /// </summary>
    public void initialize(int count)
    {
        a = [];
        b = [];
        c = [];
        progress = [];
        strokeStart = [];
        strokeLength = [];
        fingers = [];
        for (var i = 1; i <= count; i++)
        {
            var start = getRandomScreenPosition();
            a.Add(start);
            b.Add(Reach(start, RandomDirection()));
            c.Add(Reach(b[^1], Turned(b[^1] - start)));
            progress.Add(0);
            strokeStart.Add(0);
            strokeLength.Add(StrokeLength());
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

    /// <summary>Whether finger <paramref name="i"/> is on the fluid now: during its stroke.</summary>
    public bool isTouching(int i) => progress[i] >= strokeStart[i] && progress[i] <= strokeStart[i] + strokeLength[i];

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (RealTouchOnFluid()) pauseTimer = Math.Max(pauseTimer, HandBackSeconds);
        pauseTimer -= dt;
        if (pauseTimer >= 0.01f || !started) return;

        var sim = Simulation;
        for (var i = 0; i < fingers.Count; i++)
        {
            var finger = fingers[i];
            var wasTouching = isTouching(i);
            finger.Age += dt;
            progress[i] += speed * dt;
            if (progress[i] >= 1) nextSegment(i);
            // A finger that comes down starts a new stroke: its colour runs through the gradient afresh.
            if (isTouching(i) && !wasTouching)
            {
                finger.Age = 0;
                finger.StartPosition = finger.Position;
            }
            var t = Math.Clamp((progress[i] - strokeStart[i]) / strokeLength[i], 0, 1);
            finger.LastPosition = finger.Position;
            finger.Position = Vector2.Lerp(Vector2.Lerp(a[i], b[i], t), Vector2.Lerp(b[i], c[i], t), t);
            finger.OverUi = IsOverUi(finger);
            if (isTouching(i)) sim.touch(finger, autopilot: true);
        }
    }

    /// <summary>The next segment starts where the last ended and leaves along the line it arrived on.</summary>
    void nextSegment(int i)
    {
        var start = c[i];
        var arrival = c[i] - b[i];
        a[i] = start;
        b[i] = Reach(start, arrival);
        c[i] = Reach(b[i], Turned(b[i] - a[i]));
        progress[i] = 0;
        strokeLength[i] = StrokeLength();
        strokeStart[i] = (float)Platform.Random.NextDouble() * (1 - strokeLength[i]);
    }

    float StrokeLength() => MinStroke + (float)Platform.Random.NextDouble() * (MaxStroke - MinStroke);

    /// <summary>
    /// A point from <paramref name="from"/> along <paramref name="direction"/>, between <see cref="MinReach"/> and
    /// <see cref="MaxReach"/> of the screen's diagonal away and inside the margin, so a stroke's pace stays within
    /// a narrow band. An edge in the way turns the direction back, as a hand turns before the rim; where even that
    /// leaves the screen (a narrow one), other directions are tried, and at last the way to the middle.
    /// </summary>
    Vector2 Reach(Vector2 from, Vector2 direction)
    {
        var screen = Platform.Screen;
        var (w, h) = (Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        var diagonal = new Vector2(w, h).Length();
        var (mx, my) = (w * EdgeMargin, h * EdgeMargin);
        bool Inside(Vector2 p) => p.X >= mx && p.X <= w - mx && p.Y >= my && p.Y <= h - my;

        var dir = direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : RandomDirection();
        var length = diagonal * (MinReach + (float)Platform.Random.NextDouble() * (MaxReach - MinReach));
        var to = from + dir * length;
        if (Inside(to)) return to;
        var bounced = new Vector2(to.X < mx || to.X > w - mx ? -dir.X : dir.X, to.Y < my || to.Y > h - my ? -dir.Y : dir.Y);
        if (Inside(from + bounced * length)) return from + bounced * length;
        for (var attempt = 0; attempt < 8; attempt++)
        {
            var tried = from + Turned(bounced) * length;
            if (Inside(tried)) return tried;
        }
        // Towards the middle, as far as the screen allows.
        var middle = new Vector2(w, h) * 0.5f;
        var toMiddle = middle - from;
        var reach = Math.Min(length, toMiddle.Length() + Math.Min(w, h) * 0.3f);
        var fallback = toMiddle.LengthSquared() > 1 ? from + Vector2.Normalize(toMiddle) * reach : from + RandomDirection() * reach;
        return new Vector2(Math.Clamp(fallback.X, mx, Math.Max(mx, w - mx)), Math.Clamp(fallback.Y, my, Math.Max(my, h - my)));
    }

    /// <summary>
    /// <paramref name="heading"/> turned by up to <see cref="MaxTurn"/> either way: a segment that doubled back
    /// on itself would slow to a stop at its middle.
    /// </summary>
    Vector2 Turned(Vector2 heading)
    {
        var angle = ((float)Platform.Random.NextDouble() * 2 - 1) * MaxTurn;
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(heading.X * cos - heading.Y * sin, heading.X * sin + heading.Y * cos);
    }

    Vector2 RandomDirection()
    {
        var angle = (float)(Platform.Random.NextDouble() * Math.PI * 2);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    // A synthetic finger has no pointer of its own, so only where it is can put it on the menu.
    bool IsOverUi(Finger f) => OverMenu.At(Platform.Ui, Platform.Screen, f.Position);

    bool RealTouchOnFluid()
    {
        var real = Platform.Fingers?.Fingers;
        if (real == null) return false;
        for (var i = 0; i < real.Count; i++)
            if (!real[i].OverUi) return true;
        return false;
    }
}
