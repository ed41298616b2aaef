using Veloria.Json;

namespace Veloria.Settings;

/// <summary>What the "Autopilot" section asks of the autopilot: whether it runs, with how many synthetic fingers and how fast.</summary>
public readonly record struct AutopilotChoice(bool Enabled, int Fingers, float Speed)
{
    public static AutopilotChoice From(JsonNode document)
    {
        var autopilot = document["sections"]["Autopilot"];
        return new AutopilotChoice(
            autopilot["Enabled"]["current"].AsBool,
            autopilot["Fingers"]["current"]["value"].AsInt,
            autopilot["Speed"]["current"].AsFloat);
    }
}
