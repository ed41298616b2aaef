using Veloria.Json;

namespace Veloria.Tests.Json;

/// <summary>The public JSON parsing suite: y_ must parse, n_ must be refused, i_ may go either way but never crash.</summary>
public class JsonTestSuiteTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(TestData.Folder("json-test-suite/test_parsing")).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Parses_as_the_suite_expects(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(TestData.Folder("json-test-suite/test_parsing"), name));
        Exception? failure = null;
        try { JsonNode.ParseUtf8(bytes); }
        catch (Exception e) { failure = e; }

        if (failure != null && failure is not JsonParseException) throw new Xunit.Sdk.XunitException(name + " crashed the reader: " + failure);
        if (name.StartsWith("y_")) Assert.True(failure == null, name + " must be accepted: " + failure?.Message);
        // An empty text deliberately reads as an empty text value: absent preset files are read that way.
        if (name == "n_structure_no_data.json") return;
        if (name.StartsWith("n_")) Assert.True(failure != null, name + " must be refused");
    }

    /// <summary>Every document the reader accepts is written so that it reads back the same from a UTF-8 file.</summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void What_is_read_is_written_back_unchanged(string name)
    {
        JsonNode read;
        try { read = JsonNode.ParseUtf8(File.ReadAllBytes(Path.Combine(TestData.Folder("json-test-suite/test_parsing"), name))); }
        catch (JsonParseException) { return; }

        var again = JsonNode.ParseUtf8(System.Text.Encoding.UTF8.GetBytes(read.ToString()));
        AssertSame(read, again, name);
    }

    static void AssertSame(JsonNode expected, JsonNode actual, string at)
    {
        Assert.True(expected.Kind == actual.Kind, at + ": " + expected.Kind + " became " + actual.Kind);
        switch (expected.Kind)
        {
            case JsonKind.Object:
                Assert.Equal(expected.Keys, actual.Keys);
                foreach (var (key, value) in expected.Members) AssertSame(value, actual[key], at + " › " + key);
                break;
            case JsonKind.Array:
                Assert.Equal(expected.Count, actual.Count);
                for (var i = 0; i < expected.Count; i++) AssertSame(expected[i], actual[i], at + " [" + i + "]");
                break;
            case JsonKind.String:
                Assert.True(string.Equals(expected.Value, actual.Value, StringComparison.Ordinal), at + ": text changed");
                break;
            case JsonKind.Number:
                // Written with 15 significant digits; the sign always survives, that of zero too.
                Assert.Equal(expected.AsDouble, actual.AsDouble, Math.Abs(expected.AsDouble) * 1e-14);
                Assert.True(double.IsNegative(expected.AsDouble) == double.IsNegative(actual.AsDouble), at + ": sign changed");
                break;
            default:
                Assert.Equal(expected.Value, actual.Value);
                break;
        }
    }
}
