using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// What the pressure solve leaves undone at each sweep count: the divergence of the velocity after the gradient
/// subtraction, against that of the velocity the first sweep starts from (root mean square over the grid's
/// inside, the edge ring left out since walls treat it apart). Read back over several frames of stirring.
/// Besides every cell's divergence, the same over 4 × 4 blocks: the large-scale gathering and thinning that
/// the eye sees, where the cell-by-cell figure is dominated by a fine checkerboard that central differences
/// cannot see and so no solve of this equation removes.
/// </summary>
static class PressureBench
{
    const int Stir = 120, Samples = 12;

    public static void Run(SdlWindow window, GlGpu glGpu, IEnumerable<int> sweepCounts)
    {
        foreach (var sweeps in sweepCounts) Measure(window, glGpu, sweeps);
    }

    /// <summary>One sweep count's line; the share of the 4 × 4 divergence left. Null: the scene's own count.</summary>
    public static double Measure(SdlWindow window, GlGpu glGpu, int? sweepCount)
    {
        {
            var gpu = new ProfilingGpu(glGpu);
            using var scene = BenchScene.Open(window, gpu);
            if (sweepCount is { } n) scene.Sim.Settings!.PressureIterations = n;
            var sweeps = scene.Sim.Settings!.PressureIterations;
            scene.Frames(Stir);

            double before = 0, after = 0, blocksBefore = 0, blocksAfter = 0;
            void Add(IRenderTarget velocity, bool solved)
            {
                var divergence = Divergence(glGpu.ReadPixelsFloat(velocity), velocity.Width, velocity.Height);
                var (cells, blocks) = (Rms(divergence, velocity.Width, velocity.Height, 1), Rms(divergence, velocity.Width, velocity.Height, 4));
                if (solved) (after, blocksAfter) = (after + cells, blocksAfter + blocks);
                else (before, blocksBefore) = (before + cells, blocksBefore + blocks);
            }
            // The velocity the solve starts from is the one the gradient subtraction reads.
            gpu.Drawing = (pass, material) =>
            {
                if (pass == "GRADIENT_SUBTRACT") Add((IRenderTarget)material.Get("uVelocity").Texture!, solved: false);
            };
            gpu.Drawn = (pass, target) =>
            {
                if (pass == "GRADIENT_SUBTRACT") Add(target, solved: true);
            };
            scene.Frames(Samples);
            (gpu.Drawing, gpu.Drawn) = (null, null);
            Console.WriteLine($"bench pressure sweeps={sweeps} divergence_before={before / Samples:0.000} " +
                $"divergence_after={after / Samples:0.000} left={after / before:0.000} left_4x4={blocksAfter / blocksBefore:0.000}");
            return blocksAfter / blocksBefore;
        }
    }

    /// <summary>The divergence of the velocity in the first two channels, as the divergence pass computes it; 0 on the edge ring.</summary>
    static float[] Divergence(float[] rgba, int width, int height)
    {
        float At(int x, int y, int c) => rgba[(y * width + x) * 4 + c];
        var values = new float[width * height];
        for (var y = 1; y < height - 1; y++)
            for (var x = 1; x < width - 1; x++)
                values[y * width + x] = 0.5f * (At(x + 1, y, 0) - At(x - 1, y, 0) + At(x, y + 1, 1) - At(x, y - 1, 1));
        return values;
    }

    /// <summary>Root mean square of the means of <paramref name="block"/> × <paramref name="block"/> blocks inside the edge ring.</summary>
    static double Rms(float[] values, int width, int height, int block)
    {
        double sum = 0;
        var count = 0;
        for (var y = 1; y + block <= height - 1; y += block)
            for (var x = 1; x + block <= width - 1; x += block)
            {
                double mean = 0;
                for (var j = 0; j < block; j++)
                    for (var i = 0; i < block; i++) mean += values[(y + j) * width + x + i];
                mean /= block * block;
                sum += mean * mean;
                count++;
            }
        return Math.Sqrt(sum / count);
    }
}
