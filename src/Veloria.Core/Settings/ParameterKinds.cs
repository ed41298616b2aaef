using Veloria.Json;

namespace Veloria.Settings;

/// <summary>The six "type" values of a parameter entry and the shape each one's readers rely on.</summary>
internal static class ParameterKinds
{
    public const string Float = "float", Bool = "bool", List = "list", ImageList = "imageList", Color = "color", Button = "button";

    public static bool Known(string kind) => kind is Float or Bool or List or ImageList or Color or Button;

    /// <summary>
    /// Whether <paramref name="entry"/> is an entry of <paramref name="kind"/> that its widget and readers can use:
    /// a slider needs finite ends, a selector its choices, a switch a boolean, a colour a text. A "current" of a
    /// slider may be a text, which reads as the number it spells.
    /// </summary>
    public static bool HasShape(JsonNode entry, string kind)
    {
        if (!entry.IsObject || !entry["type"].Matches(kind)) return false;
        var current = entry["current"];
        return kind switch
        {
            Float => (current.IsNumber || current.IsString) && FiniteNumber(entry["from"]) && FiniteNumber(entry["to"]),
            Bool => current.IsBool,
            List or ImageList => current.IsObject && entry["all"].IsArray,
            Color => current.IsString,
            _ => true,
        };
    }

    static bool FiniteNumber(JsonNode node) => node.IsNumber && double.IsFinite(node.AsDouble);
}
