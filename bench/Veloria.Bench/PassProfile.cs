using System.Numerics;
using System.Runtime.InteropServices;
using Veloria.Graphics;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// Where a frame's time goes, step by step: the recorded frame is replayed with every pass as it ran, then
/// once for each step with that step's passes turned into one-read copies. The difference is what the step's
/// shaders cost on top of the floor inside the frame's chain of passes, waits included.
/// </summary>
static class PassProfile
{
    const int Rounds = 60;

    public static void Run(string config, ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame, FramePacer pacer, Action present)
    {
        using var copy = new FloorReplay(gpu, frame);
        var steps = frame.Where(c => c.IsDraw).Select(c => c.Step!).Distinct().ToList();
        // Variant 0 runs every pass as it ran; variant k + 1 copies instead in step k. Rounds take each variant
        // once in turn, so whatever else the machine does falls on all of them alike.
        var times = new List<double>[steps.Count + 1];
        for (var v = 0; v < times.Length; v++) times[v] = [];
        for (var round = -2; round < Rounds; round++)
            for (var v = 0; v < times.Length; v++)
            {
                var copied = v == 0 ? null : steps[v - 1];
                DrawFrame(gpu, frame, copy, copied);
                present();
                // The frame before still holds another variant's work.
                pacer.FrameQueued();
                DrawFrame(gpu, frame, copy, copied);
                present();
                var ms = pacer.FrameQueued();
                if (round >= 0) times[v].Add(ms);
            }
        var all = Median(times[0]);
        Console.WriteLine($"bench config={config} replay_ms={all:0.0}");
        for (var k = 0; k < steps.Count; k++)
        {
            var draws = frame.Count(c => c.IsDraw && c.Step == steps[k]);
            Console.WriteLine($"bench config={config} step={steps[k]} passes={draws} over_floor_ms={all - Median(times[k + 1]):0.00}");
        }
    }

    static void DrawFrame(ProfilingGpu gpu, IReadOnlyList<ProfilingGpu.Command> frame, FloorReplay copy, string? copied)
    {
        ITexture? previous = null;
        foreach (var command in frame)
        {
            if (command.IsReadBack) continue;
            if (command.IsDiscard) gpu.Inner.Discard(command.Target);
            else if (command.Step != copied)
            {
                foreach (var (name, value) in command.Uniforms!) Restore(command.Material!, name, value);
                command.DrawOn(gpu.Inner);
            }
            else copy.Draw(command.Source ?? previous, command);
            if (command.IsDraw) previous = command.Target;
        }
    }

    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    public static void Restore(Material material, string name, UniformValue value)
    {
        switch (value.Kind)
        {
            case UniformKind.Float: material.SetFloat(name, value.Float); break;
            case UniformKind.Int: material.SetInt(name, value.Int); break;
            case UniformKind.Vector: material.SetVector(name, value.Vector); break;
            case UniformKind.Color: material.SetColor(name, value.Color); break;
            case UniformKind.Texture: material.SetTexture(name, value.Texture); break;
            case UniformKind.FloatArray: material.SetFloatArray(name, value.ArrayValues); break;
            case UniformKind.VectorArray: material.SetVectorArray(name, MemoryMarshal.Cast<float, Vector2>(value.ArrayValues)); break;
            case UniformKind.ColorArray: material.SetColorArray(name, MemoryMarshal.Cast<float, Vector4>(value.ArrayValues)); break;
        }
    }
}
