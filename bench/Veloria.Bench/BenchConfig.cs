using Veloria.Json;
using Veloria.Settings;

namespace Veloria.Bench;

/// <summary>
/// A named change of the default settings document that a frame-time run measures, optionally with the scene's
/// pressure sweeps changed ("defaults@pressure=10") or settings switched off ("all_effects@off=Motion.Enabled"),
/// so a run can set one variant against another.
/// </summary>
/// <param name="Records">A video recording runs through the measured frames.</param>
sealed record BenchConfig(string Name, Action<JsonNode> Sections, bool Records = false, int? PressureIterations = null)
{
    public static readonly BenchConfig[] All =
    [
        new("defaults", _ => { }),
        // The defaults while the recorder reads the result image back and ffmpeg encodes it.
        new("recording", _ => { }, Records: true),
        new("all_effects", s => SetEffects(s, true)),
        new("no_effects", s => SetEffects(s, false)),
        new("high_1536", s =>
        {
            s["Fluid"]["Complexity"]["current"] = new JsonObject { ["name"] = "High", ["value"] = 256 };
            s["Fluid"]["Resolution"]["current"] = new JsonObject { ["name"] = "High", ["value"] = 1536 };
        }),
    ];

    /// <summary>
    /// The configurations a comma-separated list names, each optionally as NAME@pressure=N; all of them when
    /// <paramref name="list"/> is null.
    /// </summary>
    public static IReadOnlyList<BenchConfig> Parse(string? list)
    {
        if (list == null) return All;
        return [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(ParseOne)];
    }

    static BenchConfig ParseOne(string text)
    {
        var parts = text.Split('@');
        var config = All.FirstOrDefault(c => c.Name == parts[0])
            ?? throw new ArgumentException($"No configuration \"{parts[0]}\"; there are {string.Join(", ", All.Select(c => c.Name))}");
        foreach (var option in parts.Skip(1))
        {
            if (option.Split('=') is ["pressure", var n] && int.TryParse(n, out var sweeps) && sweeps >= 0)
                config = config with { Name = text, PressureIterations = sweeps };
            // Section names may hold a dot ("Chromatic Abb."); parameter names hold none.
            else if (option.Split('=') is ["off", var setting] && setting.LastIndexOf('.') is > 0 and var dot)
            {
                var (section, parameter) = (setting[..dot], setting[(dot + 1)..]);
                var before = config.Sections;
                config = config with { Name = text, Sections = s => { before(s); SwitchOff(s[section][parameter]); } };
            }
            else throw new ArgumentException($"\"{option}\" in \"{text}\": the options are pressure=N (N ≥ 0) and off=Section.Parameter");
        }
        return config;
    }

    /// <summary>A switch goes off, a number (such as the kaleidoscope's segments) to 0.</summary>
    static void SwitchOff(JsonNode entry)
    {
        var current = entry["current"];
        if (current.Kind == JsonKind.Missing) throw new ArgumentException("off=Section.Parameter names no setting with a \"current\" value");
        entry["current"] = current.IsBool ? false : 0;
    }

    /// <summary>
    /// Every effect switch of the section catalogue, the kaleidoscope's segments included; "Spotlight" stays off,
    /// since it only shortens the bloom.
    /// </summary>
    static void SetEffects(JsonNode sections, bool on)
    {
        foreach (var row in SectionCatalogue.All)
            foreach (var entry in row.BenchSwitches)
                sections[row.Name][entry.Parameter]["current"] = entry.Amount is { } amount ? (JsonNode)(on ? amount : 0) : on;
    }
}
