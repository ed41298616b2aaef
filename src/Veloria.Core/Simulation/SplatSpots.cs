using System.Numerics;
using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// The part of a target that a splat reaches. A splat is a soft round spot, exp(−d² ÷ radius) × its strength, with
/// d measured in screen short sides; it is drawn over the pixels where that is still more than
/// <see cref="Faintest"/>, so a touch costs the pixels around it instead of the whole field.
/// </summary>
public static class SplatSpots
{
    /// <summary>What a spot may leave out at its rim: a 1/1024 share of a colour, a quarter of an 8-bit step.</summary>
    public const float Faintest = 1f / 1024;

    /// <summary>
    /// Where the spot of a splat at <paramref name="point"/> (screen fractions, or a kaleidoscope-folded point)
    /// reaches on a target of <paramref name="width"/> × <paramref name="height"/>; empty when it reaches nothing.
    /// </summary>
    /// <param name="strength">The spot's largest effect (<see cref="Strength"/>).</param>
    /// <param name="aspect">The screen's long side ÷ its short side.</param>
    public static PixelRect Area(Vector2 point, float radius, float strength, int width, int height,
        float kaleidoscopeSegments, float aspect, bool landscape)
    {
        if (!(strength > Faintest)) return default;
        // exp(−reach² ÷ radius) × strength = Faintest.
        var reach = MathF.Sqrt(MathF.Max(radius, 1e-6f) * MathF.Log(strength / Faintest));
        var centre = Centre(point, kaleidoscopeSegments, aspect, landscape);
        // Texture coordinates of the short side count a short side; those of the long side count aspect of them.
        var (reachX, reachY) = landscape ? (reach / aspect, reach) : (reach, reach / aspect);
        var left = Math.Max(0, (int)MathF.Floor((centre.X - reachX) * width) - 1);
        var bottom = Math.Max(0, (int)MathF.Floor((centre.Y - reachY) * height) - 1);
        var right = Math.Min(width, (int)MathF.Ceiling((centre.X + reachX) * width) + 1);
        var top = Math.Min(height, (int)MathF.Ceiling((centre.Y + reachY) * height) + 1);
        return right <= left || top <= bottom ? default : new PixelRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>The spot's centre in texture coordinates: a kaleidoscope-folded point is centred on the middle in screen widths.</summary>
    public static Vector2 Centre(Vector2 point, float kaleidoscopeSegments, float aspect, bool landscape)
    {
        if (!(kaleidoscopeSegments > 0)) return point;
        return new Vector2(0.5f, 0.5f) + (landscape ? new Vector2(point.X, point.Y * aspect) : new Vector2(point.X, point.Y / aspect));
    }

    /// <summary>
    /// The largest effect of a splat of colour <paramref name="amount"/> at "Intensity" <paramref name="intensity"/>:
    /// plain mixing covers twice the spot's weight, so at least 2 per unit of intensity.
    /// </summary>
    public static float Strength(Vector4 amount, float intensity)
    {
        var largest = MathF.Max(MathF.Max(MathF.Abs(amount.X), MathF.Abs(amount.Y)), MathF.Max(MathF.Abs(amount.Z), MathF.Abs(amount.W)));
        return MathF.Abs(intensity) * MathF.Max(2, largest);
    }
}
