using System.Diagnostics.CodeAnalysis;
using System.Collections;
using System.Globalization;

namespace Veloria.Json;

public enum JsonKind { Missing, Null, Object, Array, String, Number, Boolean }

/// <summary>
/// A value of the settings document. Reading never fails and never creates anything: an absent key reads as
/// a missing value (false, 0, "" and missing again for any key), and assigning through a missing value creates
/// the objects along its path. The menu, the simulation and the migrations all rely on these rules.
/// </summary>
public abstract class JsonNode : IEnumerable<JsonNode>
{
    public abstract JsonKind Kind { get; }

    public bool IsMissing => Kind == JsonKind.Missing;

    /// <summary>True for a JSON null and for a missing value: both compare equal to null.</summary>
    public bool IsNull => Kind is JsonKind.Null or JsonKind.Missing;

    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind == JsonKind.Boolean;

    [AllowNull]
    public virtual JsonNode this[string key]
    {
        get => new JsonMissing(this, key);
        set { }
    }

    [AllowNull]
    public virtual JsonNode this[int index]
    {
        get => JsonMissing.Detached;
        set { }
    }

    public virtual int Count => 0;

    /// <summary>The node as text: a string's characters, a number's JSON form, "true"/"false"; "" otherwise.</summary>
    public virtual string Value => "";

    public virtual double AsDouble => ParseNumber(Value);

    public float AsFloat => (float)AsDouble;

    public int AsInt => (int)Math.Clamp(Math.Truncate(NaNToZero(AsDouble)), int.MinValue, int.MaxValue);

    public long AsLong => (long)Math.Clamp(Math.Truncate(NaNToZero(AsDouble)), long.MinValue, long.MaxValue);

    public virtual bool AsBool => string.Equals(Value, "true", StringComparison.OrdinalIgnoreCase) || AsDouble != 0;

    public virtual void Add(JsonNode? value) { }

    public void Add(string key, JsonNode? value) => this[key] = value!;

    public virtual JsonNode? Remove(string key) => null;

    public virtual JsonNode? RemoveAt(int index) => null;

    public virtual bool HasKey(string key) => false;

    public virtual IEnumerable<KeyValuePair<string, JsonNode>> Members => [];

    public IEnumerable<string> Keys => Members.Select(m => m.Key);

    public abstract JsonNode Clone();

    public bool Matches(string text) => IsString && Value == text;

    public bool Matches(double number) => IsNumber && AsDouble == number;

    public bool Matches(bool value) => IsBool && AsBool == value;

    /// <summary>Texts compare by characters, numbers by value, booleans by value, null with null; containers only by identity.</summary>
    public static bool SameValue(JsonNode a, JsonNode b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.IsNull || b.IsNull) return a.IsNull && b.IsNull;
        return (a.Kind, b.Kind) switch
        {
            (JsonKind.String, JsonKind.String) => a.Value == b.Value,
            (JsonKind.Number, JsonKind.Number) => a.AsDouble == b.AsDouble,
            (JsonKind.Boolean, JsonKind.Boolean) => a.AsBool == b.AsBool,
            _ => false,
        };
    }

    public override string ToString()
    {
        var writer = new JsonWriter();
        writer.Write(this);
        return writer.ToString();
    }

    public static JsonNode Parse(string text) => new JsonReader(text).ReadDocument();

    /// <summary>Parses UTF-8 bytes. Invalid UTF-8 and a leading byte-order mark are refused: neither is JSON.</summary>
    public static JsonNode ParseUtf8(ReadOnlySpan<byte> utf8)
    {
        string text;
        try { text = JsonReader.StrictUtf8.GetString(utf8); }
        catch (System.Text.DecoderFallbackException e)
        {
            throw new JsonParseException("invalid UTF-8 at byte " + e.Index, Math.Max(0, e.Index), 1, Math.Max(1, e.Index + 1));
        }
        return Parse(text);
    }

    public virtual IEnumerator<JsonNode> GetEnumerator() => Enumerable.Empty<JsonNode>().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public static implicit operator JsonNode(string? value) => value == null ? new JsonNull() : new JsonString(value);
    public static implicit operator JsonNode(double value) => new JsonNumber(value);
    public static implicit operator JsonNode(float value) => new JsonNumber(value);
    public static implicit operator JsonNode(int value) => new JsonNumber(value);
    public static implicit operator JsonNode(long value) => new JsonNumber(value);
    public static implicit operator JsonNode(bool value) => new JsonBool(value);

    internal static double ParseNumber(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    static double NaNToZero(double d) => double.IsNaN(d) ? 0 : d;
}
