/*
 * Backs an array with a list that holds only real nodes: the constructor, Add and the index setter
 * pass values through Stored, so Count, enumeration and Clone never meet a missing value.
 */
using System.Diagnostics.CodeAnalysis;
namespace Veloria.Json;

public sealed class JsonArray : JsonNode
{
    readonly List<JsonNode> items = [];

    public JsonArray() { }

    public JsonArray(IEnumerable<JsonNode> values)
    {
        foreach (var v in values) Add(v);
    }

    public override JsonKind Kind => JsonKind.Array;

    [AllowNull]
    public override JsonNode this[int index]
    {
        get => index >= 0 && index < items.Count ? items[index] : JsonMissing.Detached;
        set
        {
            // An index outside the list is ignored, so only Add can lengthen the array.
            if (index >= 0 && index < items.Count) items[index] = Stored(value);
        }
    }

    public override int Count => items.Count;

    public override void Add(JsonNode? value) => items.Add(Stored(value));

    public override JsonNode? RemoveAt(int index)
    {
        if (index < 0 || index >= items.Count) return null;
        var removed = items[index];
        items.RemoveAt(index);
        return removed;
    }

    public override JsonNode? Remove(string key) => null;

    /// <summary>
    /// Enumerates a copy, so a loop may add or remove items and still visits those present when it
    /// began.
    /// </summary>
    public override IEnumerator<JsonNode> GetEnumerator() => items.ToList().GetEnumerator();

    public override JsonNode Clone() => new JsonArray(items.Select(i => i.Clone()));

    public override bool AsBool => false;
    public override double AsDouble => 0;

    /// <summary>
    /// JsonWriter gives a missing value no text, so storing one would print a gap such as [1,,2]; a
    /// null fills the slot.
    /// </summary>
    static JsonNode Stored(JsonNode? value) => value is null or JsonMissing ? new JsonNull() : value;
}
