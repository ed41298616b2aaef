using System.Diagnostics;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Json;
using Veloria.Settings;
using Veloria.Settings.Parameters;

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
        var bound = BindAll(settings.Parameters, settings.settingsObj);
        var intensity = settings.Parameters.Float("Bloom", "Intensity");
        var full = Median(i => intensity.Set(intensity.At(i % 2 == 0 ? 0.3f : 0.6f)));

        // A view of its own over the same document, with nothing subscribed to the document: the comparison alone.
        var compareOnly = new SettingsParameters(() => settings.settingsObj);
        BindAll(compareOnly, settings.settingsObj);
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

    static int BindAll(SettingsParameters parameters, JsonNode document)
    {
        var count = 0;
        foreach (var section in SectionCatalogue.All)
            foreach (var (name, entry) in document["sections"][section.Name].Members)
            {
                switch (entry["type"].Value)
                {
                    case "float": parameters.Float(section.Name, name); break;
                    case "bool": parameters.Bool(section.Name, name); break;
                    case "list": parameters.Choice(section.Name, name); break;
                    case "imageList": parameters.Picture(section.Name, name); break;
                    case "color": parameters.Color(section.Name, name); break;
                    default: continue;
                }
                count++;
            }
        return count;
    }
}
