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
        Span<Vector2> mirrors = stackalloc Vector2[MostMirrors];
        var count = Mirrors(segments, mirrors);
        for (var i = 0; i < count; i++) Mirror(ref x, ref y, mirrors[i]);
        return new Vector2(x, y);
    }

    /// <summary>The most mirrors a fold takes: 64 segments and the last partial one.</summary>
    public const int MostMirrors = 65;

    /// <summary>
    /// The mirrors of a fold in their order, each as (cos, sin) of its angle, into <paramref name="mirrors"/>; returns
    /// how many. The display folds every pixel across the same lines, so it takes them from here once per change.
    /// </summary>
    public static int Mirrors(float segments, Span<Vector2> mirrors)
    {
        if (!(segments > 0)) return 0;
        var step = Math.Clamp(HalfTurn / segments, 0, HalfTurn);
        var theta = FirstMirror;
        var passes = Math.Clamp((int)MathF.Ceiling(segments), 1, MostMirrors - 1);
        for (var i = 0; i < passes; i++)
        {
            mirrors[i] = Turn(theta);
            theta += step;
        }
        theta += step * (segments - passes);
        mirrors[passes] = Turn(theta);
        return passes + 1;
    }

    static Vector2 Turn(float theta)
    {
        var (sin, cos) = MathF.SinCos(theta);
        return new Vector2(cos, sin);
    }

    // Reflects across the vertical axis, then across the line whose angle has this cosine and sine.
    static void Mirror(ref float x, ref float y, Vector2 turn)
    {
        var (cos, sin) = (turn.X, turn.Y);
        x = MathF.Abs(x);
        var rx = x * cos + y * sin;
        var ry = -x * sin + y * cos;
        rx = MathF.Abs(rx);
        x = rx * cos - ry * sin;
        y = rx * sin + ry * cos;
    }
}
