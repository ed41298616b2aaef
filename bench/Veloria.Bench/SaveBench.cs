using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Settings.Parameters;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// What one slider step costs on the main thread from the row's parameter to the running app: the store, the
/// simulation's copy of the document, random mode's sync and the change of every bound entry, with the menu's
/// look tab built (its rows bound) and every other entry of the document bound too; and the comparison of all
/// bound entries alone, the part that grows with the entries features and rows bind.
/// </summary>
static class SaveBench
{
    const int Saves = 400;

    public static void Run(SdlWindow window, GlGpu gpu)
    {
        using var scene = BenchScene.Open(window, gpu).Frames(FrameBench.Warmup);
        var settings = scene.Sim.Settings!;
        var bound = EveryEntry.Bind(settings.Parameters, settings.settingsObj).Count;
        var intensity = settings.Parameters.Float("Bloom", "Intensity");
        var full = Median(i => intensity.Set(intensity.At(i % 2 == 0 ? 0.3f : 0.6f)));

        // A view of its own over the same document, with nothing subscribed to the document: the comparison alone.
        var compareOnly = new SettingsParameters(() => settings.settingsObj);
        EveryEntry.Bind(compareOnly, settings.settingsObj);
        var compare = Median(_ => compareOnly.Save());
        Console.WriteLine($"bench settings_save saves={Saves} bound={bound} save_us_median={full:0.0} compare_bound_us_median={compare:0.0} " +
            $"compare_share={compare / full:0.00}");
    }

    static double Median(Action<int> step)
    {
        var times = new double[Saves];
        for (var i = 0; i < Saves; i++)
        {
            var watch = Stopwatch.StartNew();
            step(i);
            times[i] = watch.Elapsed.TotalMicroseconds;
        }
        Array.Sort(times);
        return times[Saves / 2];
    }
}
