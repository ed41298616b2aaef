/*
 * Pairs a dictionary, for lookup by key, with a list of the same keys that fixes their order. The
 * string setter and Remove change both and must keep them in step, because the index accessors and
 * Clone look up listed keys without checking that they exist. Reading an absent key gives a
 * missing value tied to this object, which comes back through the setter once something is
 * assigned through it.
 */
using System.Diagnostics.CodeAnalysis;
namespace Veloria.Json;

/// <summary>An object whose members keep the order in which their keys were first added.</summary>
public sealed class JsonObject : JsonNode
{
    readonly List<string> order = [];
    readonly Dictionary<string, JsonNode> members = new(StringComparer.Ordinal);

    public override JsonKind Kind => JsonKind.Object;

    [AllowNull]
    public override JsonNode this[string key]
    {
        get => members.TryGetValue(key, out var v) ? v : new JsonMissing(this, key);
        set
        {
            var node = value ?? new JsonNull();
            if (node is JsonMissing) node = new JsonNull();
            // Only a new key joins the order: setting a, b, then a again leaves a first, with its
            // new value. A key that was removed and set again goes last.
            if (!members.ContainsKey(key)) order.Add(key);
            members[key] = node;
        }
    }

    [AllowNull]
    public override JsonNode this[int index]
    {
        get => index >= 0 && index < order.Count ? members[order[index]] : JsonMissing.Detached;
        set
        {
            if (index >= 0 && index < order.Count) this[order[index]] = value;
        }
    }

    public override int Count => order.Count;

    public override bool HasKey(string key) => members.ContainsKey(key);

    public override JsonNode? Remove(string key)
    {
        if (!members.Remove(key, out var removed)) return null;
        order.Remove(key);
        return removed;
    }

    public override JsonNode? RemoveAt(int index) => index >= 0 && index < order.Count ? Remove(order[index]) : null;

    public override IEnumerable<KeyValuePair<string, JsonNode>> Members
    {
        get
        {
            // The snapshot of keys lets a loop change the object: keys removed meanwhile are
            // skipped, and added ones are not visited.
            foreach (var key in order.ToArray())
                if (members.TryGetValue(key, out var v)) yield return new(key, v);
        }
    }

    public override IEnumerator<JsonNode> GetEnumerator()
    {
        foreach (var key in order.ToArray())
            if (members.TryGetValue(key, out var v)) yield return v;
    }

    public override JsonNode Clone()
    {
        var copy = new JsonObject();
        foreach (var key in order) copy[key] = members[key].Clone();
        return copy;
    }

    public override bool AsBool => false;
    public override double AsDouble => 0;
}
