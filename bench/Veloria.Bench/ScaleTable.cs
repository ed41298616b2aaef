using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Json;

namespace Veloria.Bench;

/// <summary>
/// The defaults' frame at the dye sizes ("Resolution") and grid sizes ("Complexity") the menu offers from the
/// smallest to the largest, all measured interleaved in one run (the defaults' sizes first, so the run's compare
/// lines set the others against them): a table of frame times and their ratios to the defaults, and a plane fitted
/// through them (a fixed part, a part per dye pixel, a part per grid cell), whose fixed part is what the
/// frame's structure costs whatever the sizes.
/// </summary>
static class ScaleTable
{
    static readonly int[] DyeSides = [512, 1024, 1536];
    static readonly int[] GridSides = [64, 128, 256];
    const int DefaultDye = 1024, DefaultGrid = 128;
    const int Frames = 300;

    public static void Run(SdlWindow window, GlGpu gpu, double emptyPassMs)
    {
        var sizes = (from dye in DyeSides from grid in GridSides select (dye, grid)).OrderBy(s => s != (DefaultDye, DefaultGrid)).ToList();
        var run = FrameBench.Run(window, gpu, [.. sizes.Select(s => Config(s.dye, s.grid))], emptyPassMs, profilePasses: false, frames: Frames);
        var first = run.Configs[0];
        var points = new List<(double Dye, double Grid, double Ms)>();
        Console.WriteLine($"bench scale grid_sides={string.Join('/', GridSides)} (frame ms, ratio to dye={DefaultDye} grid={DefaultGrid})");
        for (var d = 0; d < DyeSides.Length; d++)
        {
            var cells = new List<string>();
            for (var g = 0; g < GridSides.Length; g++)
            {
                var c = run.Configs[sizes.IndexOf((DyeSides[d], GridSides[g]))];
                cells.Add($"{c.MedianMs:0.00}ms/{c.MedianMs / first.MedianMs:0.00}");
                points.Add((Pixels(DyeSides[d]), Pixels(GridSides[g]), c.MedianMs));
            }
            Console.WriteLine($"bench scale dye={DyeSides[d]} " + string.Join(' ', cells.Select((cell, g) => $"grid{GridSides[g]}={cell}")));
        }
        var (fixedMs, perDye, perGrid) = FitPlane(points);
        Console.WriteLine($"bench scale fit fixed_ms={fixedMs:0.00} ms_per_megapixel_dye={perDye * 1e6:0.00} ms_per_megacell_grid={perGrid * 1e6:0.00} " +
            $"fixed_share_of_defaults={fixedMs / first.MedianMs:0.00}");
    }

    // Sides are the longer one of a 16:9 field.
    static double Pixels(int side) => side * (side * 9.0 / 16);

    static BenchConfig Config(int dye, int grid) => new($"dye{dye}_grid{grid}", s =>
    {
        s["Fluid"]["Resolution"]["current"] = new JsonObject { ["name"] = "Bench", ["value"] = dye };
        s["Fluid"]["Complexity"]["current"] = new JsonObject { ["name"] = "Bench", ["value"] = grid };
    });

    /// <summary>Least squares of ms = a + b × dye + c × grid, by the normal equations.</summary>
    static (double A, double B, double C) FitPlane(List<(double Dye, double Grid, double Ms)> points)
    {
        var m = new double[3, 4];
        foreach (var (x, y, z) in points)
        {
            double[] row = [1, x, y];
            for (var i = 0; i < 3; i++)
            {
                for (var j = 0; j < 3; j++) m[i, j] += row[i] * row[j];
                m[i, 3] += row[i] * z;
            }
        }
        for (var col = 0; col < 3; col++)
            for (var r = 0; r < 3; r++)
            {
                if (r == col) continue;
                var f = m[r, col] / m[col, col];
                for (var k = col; k < 4; k++) m[r, k] -= f * m[col, k];
            }
        return (m[0, 3] / m[0, 0], m[1, 3] / m[1, 1], m[2, 3] / m[2, 2]);
    }
}
