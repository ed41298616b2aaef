using Veloria.Json;

namespace Veloria.TestSupport;

/// <summary>
/// Chooses a "Fluid" › "Complexity" or "Resolution" that the shipped list does not offer, and offers it, so the
/// size is used as it is: tests take targets smaller than any real choice to keep their read-backs quick.
/// </summary>
static class OfferedSize
{
    public static void Choose(JsonNode sections, string parameter, double value)
    {
        var choice = new JsonObject { ["name"] = "test", ["value"] = value };
        var entry = sections["Fluid"][parameter];
        entry["all"].Add(choice);
        entry["current"] = choice.Clone();
    }
}
