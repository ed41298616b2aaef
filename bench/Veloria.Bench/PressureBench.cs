using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;

namespace Veloria.Bench;

/// <summary>
/// What the pressure solve leaves undone at each iteration count: the divergence of the velocity after the
/// gradient subtraction, against the divergence the solve started from (root mean square over the grid's
/// inside, the edge ring left out since walls treat it apart). Read back over several frames of stirring.
/// Besides every cell's divergence, the same over 4 × 4 blocks: the large-scale gathering and thinning that
/// the eye sees, where the cell-by-cell figure is dominated by a fine checkerboard that no number of
/// iterations of this scheme removes.
/// </summary>
static class PressureBench
{
    const int Stir = 120, Samples = 12;

    public static void Run(SdlWindow window, GlGpu glGpu, IEnumerable<int> iterationCounts)
    {
        foreach (var iterations in iterationCounts)
        {
            var gpu = new ProfilingGpu(glGpu);
            using var scene = BenchScene.Open(window, gpu);
            scene.Sim.Settings!.PressureIterations = iterations;
            scene.Frames(Stir);

            double before = 0, after = 0, blocksBefore = 0, blocksAfter = 0;
            gpu.Drawn = (pass, target) =>
            {
                if (pass is not ("DIVERGENCE" or "GRADIENT_SUBTRACT")) return;
                var pixels = glGpu.ReadPixelsFloat(target);
                var divergence = pass == "DIVERGENCE" ? Channel(pixels, target.Width, target.Height) : Divergence(pixels, target.Width, target.Height);
                var (cells, blocks) = (Rms(divergence, target.Width, target.Height, 1), Rms(divergence, target.Width, target.Height, 4));
                if (pass == "DIVERGENCE") (before, blocksBefore) = (before + cells, blocksBefore + blocks);
                else (after, blocksAfter) = (after + cells, blocksAfter + blocks);
            };
            scene.Frames(Samples);
            gpu.Drawn = null;
            Console.WriteLine($"bench pressure iterations={iterations} divergence_before={before / Samples:0.000} " +
                $"divergence_after={after / Samples:0.000} left={after / before:0.000} left_4x4={blocksAfter / blocksBefore:0.000}");
        }
    }

    static float[] Channel(float[] rgba, int width, int height)
    {
        var values = new float[width * height];
        for (var i = 0; i < values.Length; i++) values[i] = rgba[i * 4];
        return values;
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
