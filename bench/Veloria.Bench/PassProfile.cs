using System.Diagnostics;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// Where a frame's time goes, pass by pass: each draw of a recorded frame is repeated on its own with the
/// uniforms it saw. A repeated draw does not wait for the pass before it, so this is the pass's own cost,
/// without the wait that a frame's chain of passes adds to each.
/// </summary>
static class PassProfile
{
    const int Repeats = 60;

    public static void Run(string config, ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame)
    {
        var rows = new List<(string Pass, string Target, double Ms)>();
        foreach (var command in frame.Where(c => c.IsDraw))
        {
            var material = command.Material!;
            foreach (var (name, value) in command.Uniforms!) Restore(material, name, value);
            var ms = Time(gpu, () => gpu.Inner.Draw(material, command.Pass, command.Target));
            rows.Add((material.Program.Passes[command.Pass].Name, $"{command.Target.Width}x{command.Target.Height}", ms));
        }
        foreach (var group in rows.GroupBy(r => (r.Pass, r.Target)))
            Console.WriteLine($"bench config={config} pass={group.Key.Pass} target={group.Key.Target} draws={group.Count()} ms_per_draw={group.Average(r => r.Ms):0.000}");
    }

    static double Time(ProfilingGpu gpu, Action draw)
    {
        draw();
        gpu.Inner.Gl.Finish();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Repeats; i++) draw();
        gpu.Inner.Gl.Finish();
        return watch.Elapsed.TotalMilliseconds / Repeats;
    }

    static void Restore(Material material, string name, UniformValue value)
    {
        switch (value.Kind)
        {
            case UniformKind.Float: material.SetFloat(name, value.Float); break;
            case UniformKind.Int: material.SetInt(name, value.Int); break;
            case UniformKind.Vector: material.SetVector(name, value.Vector); break;
            case UniformKind.Color: material.SetColor(name, value.Color); break;
            case UniformKind.Texture: material.SetTexture(name, value.Texture); break;
            case UniformKind.FloatArray: material.SetFloatArray(name, value.ArrayValues); break;
        }
    }
}
