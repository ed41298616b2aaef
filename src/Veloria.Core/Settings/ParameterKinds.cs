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
    /// slider may be a text that spells a number, which reads as that number; any other text would read as 0.
    /// </summary>
    public static bool HasShape(JsonNode entry, string kind, JsonNode? defaultEntry = null) => ShapeProblem(entry, kind, defaultEntry) == null;

    /// <summary>
    /// What keeps <paramref name="entry"/> from being a usable entry of <paramref name="kind"/>, in words for the log
    /// ("holds the text "yes", not true or false"), or null when it is one. With <paramref name="defaultEntry"/>, a
    /// choice whose "value" the default gives as a number must hold a number too: its readers size targets or
    /// count fingers with it, and a text would read as 0.
    /// </summary>
    public static string? ShapeProblem(JsonNode entry, string kind, JsonNode? defaultEntry = null)
    {
        if (!entry.IsObject) return "is " + Shown(entry) + ", not a \"" + kind + "\" entry";
        var type = entry["type"];
        if (!type.Matches(kind)) return "has the \"type\" " + (type.IsString ? "\"" + type.Value + "\"" : Shown(type)) + ", not \"" + kind + "\"";
        var current = entry["current"];
        return kind switch
        {
            Float when !SpellsNumber(current) => "holds " + Shown(current) + " where a number belongs",
            Float when !FiniteNumber(entry["from"]) => "has " + Shown(entry["from"]) + " as \"from\", not a finite number",
            Float when !FiniteNumber(entry["to"]) => "has " + Shown(entry["to"]) + " as \"to\", not a finite number",
            Bool when !current.IsBool => "holds " + Shown(current) + ", not true or false",
            List or ImageList when !current.IsObject => "holds " + Shown(current) + " as its choice, not a choice",
            List or ImageList when !entry["all"].IsArray => "has " + Shown(entry["all"]) + " as its choices, not a list of them",
            List when defaultEntry != null && defaultEntry["current"]["value"].IsNumber && !SpellsNumber(current["value"]) =>
                "holds " + Shown(current["value"]) + " as its choice's \"value\" where a number belongs",
            Color when !current.IsString => "holds " + Shown(current) + ", not a colour text",
            _ => null,
        };
    }

    /// <summary>The value an entry of <paramref name="kind"/> shows, in words for the log.</summary>
    public static string ValueShown(JsonNode entry, string kind) => kind switch
    {
        List => "choice \"" + entry["current"]["name"].Value + "\"",
        ImageList => "picture " + entry["current"]["index"].Value,
        Color => "\"" + entry["current"].Value + "\"",
        Button => "entry",
        _ => entry["current"].ToString(),
    };

    /// <summary>Enough of a stored value to recognise it in the log, never a whole section.</summary>
    public static string Shown(JsonNode node) => node.Kind switch
    {
        JsonKind.Missing => "nothing",
        JsonKind.Object => "an object",
        JsonKind.Array => "a list",
        JsonKind.String => "the text \"" + (node.Value.Length > 40 ? node.Value[..40] + "…" : node.Value) + "\"",
        _ => node.ToString(),
    };

    // A number, or a text that spells one ("NaN" too: the range repair takes it from there).
    static bool SpellsNumber(JsonNode node) =>
        node.IsNumber || node.IsString && double.TryParse(node.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    static bool FiniteNumber(JsonNode node) => node.IsNumber && double.IsFinite(node.AsDouble);
}
