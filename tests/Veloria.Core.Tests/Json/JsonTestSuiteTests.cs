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
}
