using Veloria.Json;
using Veloria.Settings;
using static Veloria.RandomMode.RandomValues;

namespace Veloria.RandomMode;

/// <summary>Which effects were on before a reroll: their details are rerolled only when they were.</summary>
public readonly record struct EffectsBefore(bool Bloom, bool Sunrays, bool Particles, bool ChromaticAberration);

/// <summary>
/// One reroll of the settings document: every section whose random section flag is on gets new values, block
/// by block in a fixed order. The document is changed in place; storing and applying it is the caller's.
/// </summary>
public static class Reroll
{
    public const string FlagPrefix = SectionCatalogue.ShufflePrefix;

    /// <summary>The sections that random mode rerolls, in the order it rerolls them.</summary>
    public static readonly string[] Blocks = [.. SectionCatalogue.Rerolled.Select(r => r.Name)];

    public static void Run(JsonNode document, EffectsBefore before, Random random)
    {
        var s = document["sections"];
        foreach (var row in SectionCatalogue.Rerolled)
        {
            // A section rolls only while its shuffle switch is on.
            if (row.ShuffleKey is not { } flag || !document[flag].AsBool) continue;
            var section = s[row.Name];
            switch (row.Name)
            {
                case "Fluid": Fluid(section, random); break;
                case "Color": Color(section, random); break;
                case "Bloom":
                    flip(section["Enabled"], random);
                    if (!before.Bloom) break;
                    assignRandomFloat(section["Intensity"], random);
                    assignRandomFloat(section["Threshold"], random);
                    flip(section["Bloom radial"], random);
                    break;
                case "Sunrays":
                    flip(section["Enabled"], random);
                    if (!before.Sunrays) break;
                    assignRandomFloat(section["Density"], random);
                    assignRandomFloat(section["Exposure"], random);
                    assignRandomFloat(section["Weight"], random);
                    break;
                case "Particles":
                    flip(section["Enabled"], random);
                    if (!before.Particles) break;
                    assignRandomFloat(section["Density"], random);
                    flip(section["Blurred"], random);
                    break;
                case "Chromatic Abb.":
                    flip(section["Enabled"], random);
                    if (before.ChromaticAberration) assignRandomFloat(section["Intensity"], random);
                    break;
                case "Pixelation":
                    flip(section["Enabled"], random);
                    assignRandomListEntry(section["Type"], "Type", random);
                    break;
                case "Scanlines":
                    flip(section["Enabled"], random);
                    assignRandomFloat(section["Scanline"], random);
                    assignRandomFloat(section["Warp"], random);
                    break;
                case "Background":
                    assignRandomListEntry(section["Type"], "Type", random);
                    if (section["Type"]["current"]["name"].Matches("Color") && section["Color"].IsObject)
                        section["Color"]["current"] = getRandomColorString(random);
                    break;
                case "Neon":
                    flip(section["Enabled"], random);
                    flip(section["Neon only"], random);
                    break;
                case "Lightning": flip(section["Specular"], random); break;
                case "Motion":
                    flip(section["Enabled"], random);
                    assignRandomFloat(section["Intensity"], random);
                    break;
                case "Kaleidoscope": assignRandomFloat(section["Segments"], random); break;
            }
        }
    }

    /// <summary>The "Color" block alone: a new colour type and mixing, then what the new type needs.</summary>
    public static void Color(JsonNode color, Random random)
    {
        assignRandomListEntry(color["Type"], "Type", random);
        assignRandomListEntry(color["Color mixing"], "Color mixing", random);
        switch (color["Type"]["current"]["name"].Value)
        {
            case "Gradient":
                assignRandomListEntry(color["Gradient"], "Gradient", random);
                assignRandomFloat(color["Velocity"], random);
                break;
            case "Pos. based gradient":
                assignRandomListEntry(color["Pos. based gradient"], "Pos. based gradient", random);
                break;
            case "Two colors":
                if (color["First"].IsObject) color["First"]["current"] = getRandomColorString(random);
                if (color["Second"].IsObject) color["Second"]["current"] = getRandomColorString(random);
                break;
            case "RGB":
                assignRandomFloat(color["Velocity RGB"], random);
                break;
        }
    }

    // "Resolution" stays: a reroll must not make the app slower than the user chose.
    static void Fluid(JsonNode fluid, Random random)
    {
        assignRandomListEntry(fluid["Complexity"], "Complexity", random);
        flip(fluid["Invert direction"], random);
        flip(fluid["Warp"], random);
        assignRandomListEntry(fluid["Borders"], "Borders", random);
        flip(fluid["Nuances"], random);
        assignRandomFloat(fluid["Size"], random);
        assignRandomFloat(fluid["Vorticity"], random);
        assignRandomFloat(fluid["Speed"], random);
        // The spans the stored document keeps too, so a drawn value survives the next start.
        foreach (var (parameter, draw) in StoredRange.FluidDraws)
        {
            var entry = fluid[parameter];
            var (from, to) = draw(entry["from"].AsFloat, entry["to"].AsFloat);
            assignFloatBetween(entry, from, to, random);
            if (entry.IsObject) entry["current"] = StoredRange.KeptDraw(parameter, entry["current"].AsFloat);
        }
        assignRandomFloat(fluid["Movement durability"], random);
        assignRandomFloat(fluid["Durability"], random);
    }
}
