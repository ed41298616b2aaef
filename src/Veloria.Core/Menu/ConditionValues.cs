using Veloria.Json;

namespace Veloria.Menu;

/// <summary>
/// The two ways a row's condition compares a parameter with the value it asks for. They differ on
/// booleans on purpose: a switch's value only ever matches through its text.
/// </summary>
public static class ConditionValues
{
    /// <summary>
    /// JSON equality: a node equals itself; texts by their characters and numbers by their values; a boolean,
    /// an object or an array equals no other node; a missing member equals a missing member or a JSON null.
    /// </summary>
    public static bool JsonEqual(JsonNode a, JsonNode b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.IsMissing || b.IsMissing) return a.IsNull && b.IsNull;
        return (a.Kind, b.Kind) switch
        {
            (JsonKind.String, JsonKind.String) => a.Value == b.Value,
            (JsonKind.Number, JsonKind.Number) => a.AsDouble == b.AsDouble,
            (JsonKind.Null, JsonKind.Null) => true,
            _ => false,
        };
    }

    /// <summary>Text equality: the two values written as the settings document writes them.</summary>
    public static bool TextEqual(JsonNode a, JsonNode b) => a.ToString() == b.ToString();
}
