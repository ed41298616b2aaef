using System.Numerics;

namespace Veloria.Simulation;

/// <summary>
/// Folds a touch into the first segment of the kaleidoscope, where the display finds the dye that it mirrors
/// into every other segment; so a touch anywhere paints all of its mirror images.
/// </summary>
public static class Kaleidoscope
{
    /// <summary>The display turns by this value, not by π itself, and the folding has to match it.</summary>
    public const float HalfTurn = 3.1415f;

    /// <summary>The angle of the first mirror, in radians.</summary>
    public const float FirstMirror = 5;

    /// <param name="p">A point in screen fractions (0 to 1, origin bottom left).</param>
    /// <param name="segments">"Kaleidoscope" › "Segments"; 0 or less folds nothing.</param>
    /// <param name="aspect">Long side ÷ short side.</param>
    /// <returns>
    /// With segments: the folded point centred on the screen middle, in units of the screen width (so y is
    /// divided by the aspect on a landscape screen and multiplied by it on a portrait one). Without: <paramref name="p"/>.
    /// </returns>
    public static Vector2 Fold(Vector2 p, float segments, float aspect, bool landscape)
    {
        if (!(segments > 0)) return p;
        var x = p.X - 0.5f;
        var y = p.Y - 0.5f;
        y = landscape ? y / aspect : y * aspect;

        var step = Math.Clamp(HalfTurn / segments, 0, HalfTurn);
        var theta = FirstMirror;
        var passes = Math.Max(1, (int)MathF.Ceiling(segments));
        for (var i = 0; i < passes; i++)
        {
            Mirror(ref x, ref y, theta);
            theta += step;
        }
        theta += step * (segments - passes);
        Mirror(ref x, ref y, theta);
        return new Vector2(x, y);
    }

    // Reflects across the vertical axis, then across the line at angle theta.
    static void Mirror(ref float x, ref float y, float theta)
    {
        var (sin, cos) = MathF.SinCos(theta);
        x = MathF.Abs(x);
        var rx = x * cos + y * sin;
        var ry = -x * sin + y * cos;
        rx = MathF.Abs(rx);
        x = rx * cos - ry * sin;
        y = rx * sin + ry * cos;
    }
}
