using System.Numerics;
using Veloria.Tests.Fakes;

namespace Veloria.Tests.Simulation;

/// <summary>Entry i of the splat arrays an advection draw saw ("splatAmount", "splatPoint", "splatRadius").</summary>
internal static class SplatUniforms
{
    public static Vector4 Color(this FakeGpuCommand draw, int i) => new(draw.Uniform("splatAmount").ArrayValues.Slice(i * 4, 4));

    public static Vector2 Impulse(this FakeGpuCommand draw, int i) => new(draw.Uniform("splatAmount").ArrayValues.Slice(i * 4, 2));

    public static Vector2 TargetPoint(this FakeGpuCommand draw, int i) => new(draw.Uniform("splatPoint").ArrayValues.Slice(i * 2, 2));

    public static float Radius(this FakeGpuCommand draw, int i) => draw.Uniform("splatRadius").ArrayValues[i];

    /// <summary>How many entries the arrays held; the pass reads the first "splatCount".</summary>
    public static int Entries(this FakeGpuCommand draw) => draw.Uniform("splatRadius").Length;

    /// <summary>
    /// The splats laid on the velocity (or the dye) since its last whole advection: the spots drawn after it, or,
    /// where that advection took its splats inside ("Lighter Color"), its own entries.
    /// </summary>
    public static IReadOnlyList<LaidSplat> LastSplats(this IEnumerable<FakeGpuCommand> draws, bool velocity)
    {
        var field = draws.Where(d => d.Pass == "ADVECTION" && (d.Uniform("isVel").Float == 1) == velocity && d.Uniform("isBackground").Float == 0).ToList();
        var last = field.FindLastIndex(d => d.Area == null && d.Uniform("splatsOnly").Int == 0);
        if (last < 0) return [];
        if (field[last].Uniform("splat").Int == 1)
            return [.. field.Skip(last).Where(d => d.Area == null)
                .SelectMany(d => Enumerable.Range(0, d.Uniform("splatCount").Int).Select(i => new LaidSplat(d, i)))];
        return [.. field.Skip(last + 1).Where(d => d.Area != null).Select(d => new LaidSplat(d, 0))];
    }
}

/// <summary>One splat as a draw laid it on: entry <paramref name="Index"/> of that draw's arrays.</summary>
internal sealed record LaidSplat(FakeGpuCommand Draw, int Index)
{
    public Vector2 Impulse => Draw.Impulse(Index);
    public Vector4 Color => Draw.Color(Index);
    public Vector2 TargetPoint => Draw.TargetPoint(Index);
    public float Radius => Draw.Radius(Index);
}
