using System.Diagnostics.CodeAnalysis;
namespace Veloria.Json;

/// <summary>
/// What reading an absent key gives. It remembers where it would be, so that assigning through it creates
/// the path; until then it exists nowhere, and reading it can never change the document.
/// </summary>
sealed class JsonMissing : JsonNode
{
    /// <summary>A missing value with no place to create (past an array's end, below a text or a null).</summary>
    public static readonly JsonMissing Detached = new(null, null);

    readonly JsonNode? parent;
    readonly string? key;

    public JsonMissing(JsonNode? parent, string? key)
    {
        // Only objects and other missing values can grow keys; anything else makes this a dead end.
        var canGrow = parent is JsonObject || parent is JsonMissing { CanCreate: true };
        this.parent = canGrow ? parent : null;
        this.key = canGrow ? key : null;
    }

    bool CanCreate => parent != null;

    public override JsonKind Kind => JsonKind.Missing;
    public override bool AsBool => false;
    public override double AsDouble => 0;

    [AllowNull]
    public override JsonNode this[string childKey]
    {
        get => new JsonMissing(this, childKey);
        set
        {
            var created = Materialize(() => new JsonObject());
            if (created != null) created[childKey] = value;
        }
    }

    public override void Add(JsonNode? value) => Materialize(() => new JsonArray())?.Add(value);

    public override JsonNode Clone() => Detached;

    /// <summary>Creates this value in its parent (creating the parent first), or finds what another handle already created there.</summary>
    JsonNode? Materialize(Func<JsonNode> create)
    {
        if (parent == null || key == null) return null;
        var container = parent is JsonMissing m ? m.Materialize(() => new JsonObject()) : parent;
        if (container is not JsonObject obj) return null;
        if (obj.HasKey(key))
        {
            var existing = obj[key];
            return existing.Kind is JsonKind.Object or JsonKind.Array ? existing : null;
        }
        var node = create();
        obj[key] = node;
        return node;
    }
}
