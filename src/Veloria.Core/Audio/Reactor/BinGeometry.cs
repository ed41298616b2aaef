using System.Numerics;

namespace Veloria.Audio.Reactor;

/// <summary>Where a frequency bin's splat starts and which way it pushes, by "Visual mode".</summary>
public static class BinGeometry
{
    public const int Diagonal = 2, Horizon = 3, Burst = 4, Implode = 5;

    /// <summary>
    /// The vertical push of the line modes and of "Rain": a pixel per 500 of screen height, and at least one, so a
    /// window under 500 pixels tall still moves the fluid instead of only colouring it.
    /// </summary>
    public static int Push(int height) => Math.Max(1, height / 500);

    /// <summary>
    /// The start and direction of bin <paramref name="bin"/> of <paramref name="binCount"/> on a
    /// <paramref name="width"/> × <paramref name="height"/> screen, or null for a mode without bins.
    /// <paramref name="up"/> picks the sign of the vertical push of the line modes.
    /// </summary>
    public static (Vector2 Start, Vector2 Direction)? Of(int mode, int bin, int binCount, int width, int height, bool up)
    {
        var push = new Vector2(0, (up ? 1 : -1) * Push(height));
        switch (mode)
        {
            case Diagonal:
                return (new Vector2((bin + 2) * (width / 11), (bin + 2) * (height / 11)), push);
            case Horizon:
                return (new Vector2((bin + 2) * (width / 11), height / 2), push);
            case Burst or Implode:
                var n = binCount - 1;
                var step = n == 0 ? 0 : 180 / n;
                // The angle is taken as radians as it stands: the bins point in scattered directions, not a fan.
                float angle = step * bin;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 10;
                if (mode == Implode) d = -d;
                return (new Vector2(width / 2 - 20 * d.X, height / 2 - 20 * d.Y), d);
            default:
                return null;
        }
    }
}
