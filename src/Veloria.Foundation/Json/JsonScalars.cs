/*
 * Holds the leaves of the tree, whose content is fixed at construction; changing a setting means
 * putting a new node into its container. Kind tells JsonWriter and SameValue which accessor to
 * read, while the other accessors convert.
 */
using System.Diagnostics.CodeAnalysis;
namespace Veloria.Json;

/// <summary>
/// Numbers and booleans come from the base class, which parses Value: "1.5" reads as 1.5, "TRUE"
/// and "2" are true, "yes" is 0 and false.
/// </summary>
public sealed class JsonString(string value) : JsonNode
{
    public override JsonKind Kind => JsonKind.String;
    public override string Value => value;
    public override JsonNode Clone() => new JsonString(value);
}

public sealed class JsonNumber(double value) : JsonNode
{
    public override JsonKind Kind => JsonKind.Number;
    /// <summary>
    /// The text is rounded to 15 digits but AsDouble is not: the sum 0.1 + 0.2 shows as 0.3 and
    /// still differs from 0.3 in comparisons.
    /// </summary>
    public override string Value => JsonWriter.FormatNumber(value);
    public override double AsDouble => value;
    public override bool AsBool => value != 0;
    public override JsonNode Clone() => new JsonNumber(value);
}

public sealed class JsonBool(bool value) : JsonNode
{
    public override JsonKind Kind => JsonKind.Boolean;
    public override string Value => value ? "true" : "false";
    public override double AsDouble => value ? 1 : 0;
    public override bool AsBool => value;
    public override JsonNode Clone() => new JsonBool(value);
}

/// <summary>A stored null: it keeps its key in the document and quietly ignores writes into it.</summary>
public sealed class JsonNull : JsonNode
{
    public override JsonKind Kind => JsonKind.Null;
    [AllowNull]
    public override JsonNode this[string key]
    {
        get => JsonMissing.Detached;
        set { }
    }
    public override bool AsBool => false;
    public override double AsDouble => 0;
    public override JsonNode Clone() => new JsonNull();
}
