using System.Numerics;

namespace Veloria.Simulation;

/// <summary>Colours placed along 0 to 1 and blended linearly between neighbours; outside the keys the end colours hold.</summary>
public sealed class ColorGradient
{
    readonly (float Time, Vector4 Color)[] keys;

    /// <param name="name">What the gradient is called where people talk about it (its picture, its preset).</param>
    /// <param name="colors">HTML colour texts spread evenly from 0 to 1.</param>
    public ColorGradient(string name, params string[] colors)
    {
        if (colors.Length < 2) throw new ArgumentException("A gradient needs at least two colours", nameof(colors));
        Name = name;
        keys = new (float, Vector4)[colors.Length];
        for (var i = 0; i < colors.Length; i++)
        {
            if (!HtmlColor.TryParse(colors[i], out var color)) throw new ArgumentException($"Gradient {name}: \"{colors[i]}\" is not a colour", nameof(colors));
            keys[i] = ((float)i / (colors.Length - 1), color);
        }
    }

    public string Name { get; }

    public Vector4 Evaluate(float time)
    {
        if (!(time > keys[0].Time)) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            return Vector4.Lerp(c0, c1, (time - t0) / (t1 - t0));
        }
        return keys[^1].Color;
    }

    public override string ToString() => "gradient " + Name;
}
