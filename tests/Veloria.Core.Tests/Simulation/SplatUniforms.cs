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
}
