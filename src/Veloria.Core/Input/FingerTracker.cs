using System.Numerics;
using Veloria.Platform;

namespace Veloria.Input;

/// <summary>
/// Fingers from the platform's input events: the mouse while its button is held, every touch finger and pen
/// in contact. Window pixels (origin top left) become the fluid's pixels (origin bottom left). Whether a finger is
/// the menu's is decided once, where it comes down, from the drawn menu in window pixels, and stays with it: a
/// drag that began on the menu never stirs the fluid, one that began on the fluid goes on stirring under the menu.
/// </summary>
public sealed class FingerTracker(IInput input, IScreen screen, IUiToolkit? ui) : IFingerTracker
{
    /// <summary>A tap is a touch released within this time of going down; the next one counts on within it as well.</summary>
    public const float TapSeconds = 0.3f;

    /// <summary>How far a tap may move while down, and how far from the last tap the next one may land and still count on.</summary>
    public const float TapPixels = 30;

    readonly List<Finger> fingers = [];
    readonly Dictionary<Finger, double> downAt = [];
    readonly List<Finger> taps = [];
    double now;
    LastTap? lastTap;

    public IReadOnlyList<Finger> Fingers => fingers;

    public event Action<Finger>? Tapped;

    public void Update(float deltaSeconds)
    {
        now += deltaSeconds;
        foreach (var f in fingers)
        {
            f.LastPosition = f.Position;
            f.Age += deltaSeconds;
        }

        var events = input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Type)
            {
                case InputEventType.Down: Down(e); break;
                case InputEventType.Move: Move(e); break;
                case InputEventType.Up: Up(e); break;
            }
        }

        // Raised after the whole frame is in, so a handler sees the fingers as they are now.
        if (taps.Count == 0) return;
        foreach (var tap in taps) Tapped?.Invoke(tap);
        taps.Clear();
    }

    void Down(in InputEvent e)
    {
        // A second down of the same pointer (a lost up) starts it afresh.
        if (Find(e.Id) is { } stale) Remove(stale);
        var p = ToFluid(e.X, e.Y);
        var f = new Finger
        {
            Index = e.Id,
            Pressure = e.Pressure,
            StartPosition = p,
            LastPosition = p,
            Position = p,
            DensityScale = DensityScale,
            OverUi = ui != null && (ui.IsPointerOverUi(e.Id) || ui.IsOverUi(e.X, e.Y)),
        };
        fingers.Add(f);
        downAt[f] = now;
    }

    void Move(in InputEvent e)
    {
        // The mouse moves without its button held too; that is not a finger.
        if (Find(e.Id) is not { } f) return;
        f.Position = ToFluid(e.X, e.Y);
        f.Pressure = e.Pressure;
    }

    void Up(in InputEvent e)
    {
        if (Find(e.Id) is not { } f) return;
        // A scripted release may leave out where it happened.
        if (!float.IsNaN(e.X) && !float.IsNaN(e.Y)) f.Position = ToFluid(e.X, e.Y);
        var heldSince = downAt[f];
        Remove(f);
        if (now - heldSince > TapSeconds || Vector2.Distance(f.Position, f.StartPosition) > TapPixels) return;

        var countsOn = lastTap is { } last
            && heldSince - last.At <= TapSeconds
            && Vector2.Distance(f.Position, last.Position) <= TapPixels;
        f.TapCount = countsOn ? lastTap!.Value.Count + 1 : 1;
        lastTap = new LastTap(now, f.Position, f.TapCount);
        taps.Add(f);
    }

    Finger? Find(int index)
    {
        foreach (var f in fingers)
            if (f.Index == index) return f;
        return null;
    }

    void Remove(Finger f)
    {
        fingers.Remove(f);
        downAt.Remove(f);
    }

    Vector2 ToFluid(float x, float y) => new(x, screen.Height - y);

    float DensityScale => screen.DensityScale > 0 ? screen.DensityScale : 1;

    readonly record struct LastTap(double At, Vector2 Position, int Count);
}
