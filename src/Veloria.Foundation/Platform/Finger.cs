using System.Numerics;

namespace Veloria.Platform;

/// <summary>
/// One touch as the simulation sees it: a real one from the finger tracker, or a synthetic one that the
/// autopilot, the audio drivers or an explosion makes up. Positions are pixels with the origin at the bottom
/// left of the screen, y up, so a position divided by the screen size is a texture coordinate of the fluid.
/// </summary>
public sealed class Finger
{
    /// <summary>The mouse is −1, touch fingers and pens 0, 1, …; synthetic fingers are numbered from 1.</summary>
    public int Index;

    /// <summary>Seconds since the finger went down.</summary>
    public float Age;

    /// <summary>How many quick successive taps this touch completes (1 for a single tap).</summary>
    public int TapCount;

    /// <summary>As the device reports it; 1 for the mouse and for synthetic fingers.</summary>
    public float Pressure = 1;

    public Vector2 StartPosition;

    /// <summary>The position in the previous frame.</summary>
    public Vector2 LastPosition;

    public Vector2 Position;

    /// <summary>
    /// The finger belongs to the menu; such a finger neither stirs the fluid nor counts as touching it. A real
    /// finger's is decided where it comes down; the autopilot's follows where its synthetic finger is.
    /// </summary>
    public bool OverUi;

    /// <summary>Physical pixels per logical point of the screen the finger is on.</summary>
    public float DensityScale = 1;

    public Vector2 FrameDelta => Position - LastPosition;

    /// <summary>The frame delta in logical points, so the same gesture measures the same on every screen density.</summary>
    public Vector2 ScaledDelta => FrameDelta / DensityScale;

    public override string ToString() => $"finger {Index} at {Position} (last {LastPosition}, age {Age:0.###} s, taps {TapCount})";
}
