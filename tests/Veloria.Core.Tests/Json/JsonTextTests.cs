/*
 * Pins down the text form of the JSON reader and writer. TrickyDocument builds one document of
 * awkward strings, numbers and nesting, and the writer tests check its text with System.Text.Json
 * as an independent judge, through an AssertSame that walks both trees in step. The remaining
 * tests fix single points: which characters become escapes, where a parse error is reported, how
 * deep nesting may go, how huge numbers are held and which bytes are refused.
 */
using System.Text;
using STJ = System.Text.Json;
using Veloria.Json;

namespace Veloria.Tests.Json;

public class JsonTextTests
{
    static JsonNode TrickyDocument()
    {
        var doc = new JsonObject();
        doc["quote\"backslash\\"] = "line\nfeed\rreturn\ttab\bback\fform";
        doc["controls"] = "\u0001\u001f\u0000";
        doc["unicode"] = "Grüße🌊✓\u2028";
        // The second number has 18 digits, more than the writer keeps, so number checks on this
        // document need a tolerance.
        doc["numbers"] = new JsonArray([1e-7, 123456789012345678.0, -0.0, 0.4f, double.MaxValue, -42, 1.5e300]);
        // "nested", "deeper" and "list" do not exist yet: the chain of indexers and the Add create
        // them. The next line adds to the same list, which ends up as [{},[]].
        doc["nested"]["deeper"]["list"].Add(new JsonObject());
        doc["nested"]["deeper"]["list"].Add(new JsonArray());
        doc["flags"] = new JsonArray([true, false, (string?)null]);
        return doc;
    }

    [Fact]
    public void Writer_is_compact_and_escapes_what_it_must()
    {
        var text = new JsonObject { ["s"] = "a\"b\\c\nd\u0001é" }.ToString();
        Assert.Equal("{\"s\":\"a\\\"b\\\\c\\nd\\u0001é\"}", text);
        // No key or string in the tricky document holds a space, so one found here could only be
        // layout added by the writer.
        Assert.DoesNotContain(' ', TrickyDocument().ToString());
    }

    [Fact]
    public void Writer_output_reads_back_identically_in_a_standard_reader()
    {
        var doc = TrickyDocument();
        using var standard = STJ.JsonDocument.Parse(doc.ToString());
        AssertSame(doc, standard.RootElement);
        // And through our own reader, which must give the same text again.
        Assert.Equal(doc.ToString(), JsonNode.Parse(doc.ToString()).ToString());
    }

    /// <summary>
    /// The standard reader's kind picks the branch, so a value written as the wrong kind fails on
    /// its accessor or comparison. Objects and arrays recurse; the other kinds end the walk.
    /// </summary>
    static void AssertSame(JsonNode ours, STJ.JsonElement theirs)
    {
        switch (theirs.ValueKind)
        {
            case STJ.JsonValueKind.Object:
                // The two key sequences are compared in order, so this also proves that members
                // are written in the order they were added.
                Assert.Equal(ours.Keys, theirs.EnumerateObject().Select(p => p.Name));
                foreach (var p in theirs.EnumerateObject()) AssertSame(ours[p.Name], p.Value);
                break;
            case STJ.JsonValueKind.Array:
                Assert.Equal(ours.Count, theirs.GetArrayLength());
                var i = 0;
                foreach (var item in theirs.EnumerateArray()) AssertSame(ours[i++], item);
                break;
            case STJ.JsonValueKind.String:
                Assert.Equal(ours.Value, theirs.GetString());
                break;
            case STJ.JsonValueKind.Number:
                Assert.Equal(double.Parse(ours.Value, System.Globalization.CultureInfo.InvariantCulture), theirs.GetDouble());
                // Relative, because writing rounds: 123456789012345678 at 15 digits becomes
                // 123456789012346000, off by 322 where about 1235 is allowed. For zero the
                // tolerance is zero too.
                Assert.Equal(ours.AsDouble, theirs.GetDouble(), Math.Abs(ours.AsDouble) * 1e-14);
                break;
            case STJ.JsonValueKind.True or STJ.JsonValueKind.False:
                Assert.Equal(ours.AsBool, theirs.GetBoolean());
                break;
            case STJ.JsonValueKind.Null:
                Assert.Equal(JsonKind.Null, ours.Kind);
                break;
        }
    }

    /// <summary>
    /// Each row pairs a value with its exact text. Halves in the wrong order count as two lone
    /// halves, and in the fourth row only the leading half is escaped while the complete pair after
    /// it stays a plain character.
    /// </summary>
    public static TheoryData<JsonNode, string> ValuesWithTheirText() => new()
    {
        // Half a surrogate pair has no UTF-8 form: only as an escape does it survive a file.
        { "\ud800", "\"\\ud800\"" },
        { "a\udc00b", "\"a\\udc00b\"" },
        { "\udc00\ud800", "\"\\udc00\\ud800\"" },
        { "\ud800\ud83c\udf0a", "\"\\ud800🌊\"" },
        { "🌊", "\"🌊\"" },
        { -0.0, "-0" },
        { 0.0, "0" },
    };

    [Theory]
    [MemberData(nameof(ValuesWithTheirText))]
    public void Written_text_survives_a_trip_through_a_utf8_file(JsonNode value, string expected)
    {
        var text = new JsonArray([value]).ToString();
        Assert.Equal("[" + expected + "]", text);
        var back = JsonNode.ParseUtf8(Encoding.UTF8.GetBytes(text))[0];
        Assert.Equal(value.Value, back.Value);
        // Ordinary comparison treats -0.0 and 0.0 as equal, so the sign bit is compared by itself.
        Assert.Equal(double.IsNegative(value.AsDouble), double.IsNegative(back.AsDouble));
    }

    /// <summary>
    /// Columns count from 1 and name the offending character: in {"a":1,} the brace is the 8th, and
    /// in [01] the digit after the leading zero is the 3rd. A bad word is reported at its first
    /// letter, and text that ends too soon one past its end, so the four characters of [1,2 give
    /// column 5.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,}", 1, 8)]
    [InlineData("[1,2", 1, 5)]
    [InlineData("{\n  \"a\": tru\n}", 2, 8)]
    [InlineData("\"unterminated", 1, 14)]
    [InlineData("[01]", 1, 3)]
    public void Parse_errors_name_the_line_and_column(string text, int line, int column)
    {
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(text));
        Assert.Equal((line, column), (e.Line, e.Column));
        Assert.Contains("line " + line, e.Message);
    }

    [Fact]
    public void Deep_nesting_is_refused_without_overflowing_the_stack()
    {
        // A stack overflow would end the whole test process instead of throwing, so the reader has
        // to stop at a depth limit of its own. The test only places that limit between 500 and
        // 100,000 levels.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        var e = Assert.Throws<JsonParseException>(() => JsonNode.Parse(deep));
        Assert.Contains("nesting", e.Message);
        var fine = new string('[', 500) + new string(']', 500);
        Assert.True(JsonNode.Parse(fine).IsArray);
    }

    [Theory]
    [InlineData("[1e999]")]
    [InlineData("[-1e999]")]
    [InlineData("[123456789012345678901234567890]")]
    public void Huge_numbers_stay_finite_so_the_document_can_be_written_again(string text)
    {
        var value = JsonNode.Parse(text)[0].AsDouble;
        Assert.True(double.IsFinite(value));
        // JSON has no form for infinity, so a value that overflowed would make the written text
        // unreadable, and this parse would throw.
        STJ.JsonDocument.Parse(JsonNode.Parse(text).ToString()).Dispose();
    }

    [Fact]
    public void Byte_order_mark_and_invalid_utf8_are_refused()
    {
        Assert.Throws<JsonParseException>(() => JsonNode.ParseUtf8([0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']));
        // 0xC3 announces a two-byte character, but a quote follows instead of a continuation byte.
        // The next line is the counterpart: a complete é is accepted.
        Assert.Throws<JsonParseException>(() => JsonNode.ParseUtf8([(byte)'"', 0xC3, (byte)'"']));
        Assert.Equal("é", JsonNode.ParseUtf8(Encoding.UTF8.GetBytes("[\"é\"]"))[0].Value);
    }
}
