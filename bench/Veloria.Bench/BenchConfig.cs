using Veloria.Json;

namespace Veloria.Bench;

/// <summary>A named change of the default settings document that a frame-time run measures.</summary>
/// <param name="Records">A video recording runs through the measured frames.</param>
sealed record BenchConfig(string Name, Action<JsonNode> Sections, bool Records = false)
{
    static readonly (string Section, string Parameter)[] Switches =
    [
        ("Bloom", "Enabled"), ("Bloom", "Bloom radial"), ("Sunrays", "Enabled"), ("Particles", "Enabled"), ("Particles", "Blurred"),
        ("Chromatic Abb.", "Enabled"), ("Pixelation", "Enabled"), ("Scanlines", "Enabled"), ("Motion", "Enabled"),
        ("Neon", "Enabled"), ("Lightning", "Specular"), ("Shake", "Enabled"), ("Fluid", "Nuances"),
    ];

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

    /// <summary>Every effect switch, the kaleidoscope included; "Spotlight" stays off, since it only shortens the bloom.</summary>
    static void SetEffects(JsonNode sections, bool on)
    {
        foreach (var (section, parameter) in Switches) sections[section][parameter]["current"] = on;
        sections["Kaleidoscope"]["Segments"]["current"] = on ? 6 : 0;
    }
}
