/*
 * Pins down how JsonNode reads, writes, converts, compares, clones and removes values. Most tests
 * parse a short text, act on it through indexers and compare ToString with an exact text, so a
 * change in key order, spacing or number format fails them as well. The central contrast is that
 * reading through an absent path leaves the document alone, while assigning through one builds it.
 * Each test works on its own nodes, so writes do not leak between tests.
 */
using Veloria.Json;

namespace Veloria.Tests.Json;

public class JsonRulesTests
{
    /// <summary>
    /// Also serves as expected output, so it has to stay in the compact form that ToString writes.
    /// </summary>
    const string Doc = """{"sections":{"Fluid":{"Size":{"type":"float","current":0.5,"from":0,"to":1}}},"Presets":{}}""";

    [Fact]
    public void Keys_keep_insertion_order_and_replacement_keeps_position()
    {
        var obj = new JsonObject { ["b"] = 1, ["a"] = 2, ["c"] = 3 };
        obj["a"] = "replaced";
        obj["d"] = true;
        // The replaced "a" changes from number to text yet stays second; only the new key goes to
        // the end.
        Assert.Equal(["b", "a", "c", "d"], obj.Keys);
        Assert.Equal("""{"b":1,"a":"replaced","c":3,"d":true}""", obj.ToString());
    }

    [Fact]
    public void Reading_absent_paths_gives_neutral_values_and_creates_nothing()
    {
        var doc = JsonNode.Parse(Doc);
        var absent = doc["sections"]["X"]["Y"]["current"];
        Assert.True(absent.IsNull);
        Assert.True(absent.IsMissing);
        Assert.Equal((false, 0, 0f, "", 0), (absent.AsBool, absent.AsInt, absent.AsFloat, absent.Value, absent.Count));
        // Size has no "all", so an array index on a missing node must give another missing node
        // and not throw.
        Assert.True(doc["sections"]["Fluid"]["Size"]["all"][3]["name"].IsMissing);
        Assert.Empty(absent);
        Assert.Equal(Doc, doc.ToString());
    }

    [Fact]
    public void Assigning_through_missing_values_creates_the_path_once()
    {
        var doc = JsonNode.Parse(Doc);
        // Both are taken before X exists. Writing through the first creates X and Y; the second
        // must then find that same Y, or "current" would be lost.
        var first = doc["sections"]["X"]["Y"];
        var second = doc["sections"]["X"]["Y"];
        first["current"] = 1;
        second["other"] = 2;
        doc["sections"]["X"]["list"].Add("appended");
        Assert.Equal("""{"Y":{"current":1,"other":2},"list":["appended"]}""", doc["sections"]["X"].ToString());
        Assert.Equal(["Fluid", "X"], doc["sections"].Keys);
    }

    /// <summary>
    /// A missing key in an object can be filled in, but these targets cannot. The array holds one
    /// item, so indexes 5 and 7 lie past its end, and an explicit null is not turned into an object
    /// or array.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>> IgnoredWrites => new()
    {
        { "past the end of an array", d => d["arr"][5]["k"] = 1 },
        { "below a text", d => d["text"]["k"] = 1 },
        { "below a number", d => d["num"]["k"]["deeper"] = 1 },
        { "into a null", d => d["nothing"]["k"] = 1 },
        { "append into a null", d => d["nothing"].Add(1) },
        { "array index out of range", d => d["arr"][7] = 1 },
    };

    [Theory]
    [MemberData(nameof(IgnoredWrites))]
    public void Writes_that_have_nowhere_to_go_change_nothing(string _, Action<JsonNode> write)
    {
        const string text = """{"arr":[1],"text":"t","num":4,"nothing":null}""";
        var doc = JsonNode.Parse(text);
        write(doc);
        Assert.Equal(text, doc.ToString());
    }

    [Fact]
    public void Null_keeps_its_key_and_reads_like_missing()
    {
        var doc = JsonNode.Parse(Doc);
        doc["sections"]["Fluid"]["Size"] = null;
        // The cast sends the null through the string conversion, whereas the line above assigns a
        // null node; both must end up as a JSON null under their key.
        doc["Presets"]["Choose ..."]["current"] = (string?)null;
        Assert.Equal("""{"sections":{"Fluid":{"Size":null}},"Presets":{"Choose ...":{"current":null}}}""", doc.ToString());
        var size = doc["sections"]["Fluid"]["Size"];
        Assert.True(size.IsNull);
        // This is what tells a stored null from an absent key, since their neutral values are the
        // same.
        Assert.False(size.IsMissing);
        Assert.Equal((false, 0, ""), (size.AsBool, size.AsInt, size.Value));
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0.1f)]
    [InlineData(1e-7f)]
    [InlineData(123456.7f)]
    [InlineData(-3.3333333f)]
    [InlineData(float.MaxValue)]
    public void Single_precision_values_are_widened_and_survive_the_text(float value)
    {
        var obj = new JsonObject { ["v"] = value };
        Assert.Equal((double)value, obj["v"].AsDouble);
        var text = obj.ToString();
        // Nine significant digits are enough to restore a float, so the fifteen written bring back
        // the same value.
        Assert.Equal(value, JsonNode.Parse(text)["v"].AsFloat);
    }

    [Fact]
    public void Widened_point_four_is_written_with_fifteen_digits()
    {
        // As a double, 0.4f is about 0.40000000596046448, which is cut to fifteen significant
        // digits here.
        Assert.Equal("""{"v":0.400000005960464}""", new JsonObject { ["v"] = 0.4f }.ToString());
    }

    /// <summary>
    /// 1e20 is clamped to the largest int instead of wrapping. A comma is not a decimal separator,
    /// so "1,5" gives 0 and not 1 or 15.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("1e20", int.MaxValue)]
    [InlineData("\"12.5\"", 12)]
    [InlineData("\"1,5\"", 0)]
    [InlineData("\"abc\"", 0)]
    [InlineData("true", 1)]
    public void Integers_truncate_toward_zero_and_texts_parse_invariantly(string json, int expected)
    {
        Assert.Equal(expected, JsonNode.Parse("[" + json + "]")[0].AsInt);
    }

    /// <summary>
    /// A float constant is widened before comparing: 0.4f equals 0.4000000059604645 but not the
    /// double 0.4.
    /// </summary>
    public static TheoryData<string, Func<JsonNode, bool>, bool> Comparisons => new()
    {
        { "1", n => n.Matches(1.0), true },
        { "1", n => n.Matches("1"), false },
        { "\"1\"", n => n.Matches(1.0), false },
        { "\"Walls\"", n => n.Matches("Walls"), true },
        { "\"Walls\"", n => n.Matches("walls"), false },
        { "true", n => n.Matches(true), true },
        { "true", n => n.Matches(1.0), false },
        { "1", n => n.Matches(true), false },
        { "0.4000000059604645", n => n.Matches(0.4f), true },
        { "0.4", n => n.Matches(0.4f), false },
        { "null", n => n.IsNull, true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Comparisons_with_constants_need_the_same_kind(string json, Func<JsonNode, bool> compare, bool expected)
    {
        Assert.Equal(expected, compare(JsonNode.Parse("[" + json + "]")[0]));
    }

    /// <summary>
    /// Two separately parsed empty objects do not match, so containers are not compared by content;
    /// 2 and 2.0 are the same number.
    /// </summary>
    [Theory]
    [InlineData("\"a\"", "\"a\"", true)]
    [InlineData("2", "2.0", true)]
    [InlineData("\"2\"", "2", false)]
    [InlineData("null", "null", true)]
    [InlineData("{}", "{}", false)]
    [InlineData("true", "true", true)]
    public void Document_values_compare_by_kind_and_value(string a, string b, bool expected)
    {
        Assert.Equal(expected, JsonNode.SameValue(JsonNode.Parse(a), JsonNode.Parse(b)));
    }

    [Fact]
    public void Missing_compares_equal_to_null()
    {
        var doc = new JsonObject();
        Assert.True(JsonNode.SameValue(doc["absent"], new JsonNull()));
    }

    [Fact]
    public void Clone_is_independent_and_enumeration_follows_order()
    {
        var doc = JsonNode.Parse("""{"a":{"x":[1,2]},"b":2}""");
        var copy = doc.Clone();
        // Changes a nested array, which a shallow copy would share with the source.
        copy["a"]["x"].Add(3);
        copy["a"]["y"] = "new";
        Assert.Equal("""{"a":{"x":[1,2]},"b":2}""", doc.ToString());
        Assert.Equal(["a", "b"], copy.Members.Select(m => m.Key));
        Assert.Equal([1, 2, 3], copy["a"]["x"].Select(v => v.AsInt));
    }

    [Fact]
    public void Empty_object_and_empty_text()
    {
        var presets = JsonNode.Parse("""{"current":{"name":"A"}}""");
        presets["current"] = new JsonObject();
        Assert.Equal("{}", presets["current"].ToString());
        // Compares two texts, not two objects, which is how an empty object can be recognised
        // although {} does not match {}.
        Assert.True(JsonNode.SameValue(presets["current"].ToString(), "{}"));

        // Empty input gives a text node instead of an error, and lookups below it are simply
        // missing.
        var empty = JsonNode.Parse("");
        Assert.True(empty.IsString);
        Assert.Equal("", empty.Value);
        Assert.True(empty["sections"]["Fluid"].IsMissing);
    }

    [Fact]
    public void Removing_keys_and_items()
    {
        var doc = JsonNode.Parse("""{"a":1,"b":[1,2,3],"c":3}""");
        // Removal hands back the removed node, or a plain null when there was none, unlike the
        // indexers, which give a missing node.
        Assert.Equal(1, doc.Remove("a")!.AsInt);
        Assert.Null(doc.Remove("a"));
        // Takes the 2 out of [1,2,3] and closes the gap; index 9 removes nothing.
        Assert.Equal(2, doc["b"].RemoveAt(1)!.AsInt);
        Assert.Null(doc["b"].RemoveAt(9));
        Assert.Equal("""{"b":[1,3],"c":3}""", doc.ToString());
    }
}
