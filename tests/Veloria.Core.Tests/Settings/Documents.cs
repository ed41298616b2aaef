using Veloria.Json;
using Veloria.Storage;

namespace Veloria.Tests.Settings;

/// <summary>Shipped documents and path access for assertions ("sections/Fluid/Size/current", array positions as numbers).</summary>
internal static class Documents
{
    static readonly EmbeddedResources Resources = new();

    public static string Text(string resource) =>
        Resources.GetText(resource) ?? throw new InvalidOperationException("resource text missing: " + resource);

    public static JsonNode Parse(string resource) => JsonNode.Parse(Text(resource));

    public static JsonNode Default() => Parse("settings");

    public static JsonNode At(JsonNode node, string path)
    {
        foreach (var segment in path.Split('/'))
            node = node.IsArray && int.TryParse(segment, out var index) ? node[index] : node[segment];
        return node;
    }

    /// <summary>Compares as the document's own compact text, so a number matches whatever form the expected text used.</summary>
    public static void AssertJson(string expected, JsonNode actual) =>
        Assert.Equal(JsonNode.Parse(expected).ToString(), actual.ToString());

    public static IEnumerable<string> SectionNames(JsonNode document) => document["sections"].Keys;
}
