using Veloria.Json;

namespace Veloria.Input;

/// <summary>A script that cannot be used; the message names the event's index.</summary>
public sealed class ScriptedInputException(string message) : Exception(message);

/// <summary>The fields that the input file's events of every kind read alike: the menu's and the platform's.</summary>
internal static class ScriptFields
{
    public static double RequiredNumber(JsonNode item, string key, int index)
    {
        var value = item[key];
        if (!value.IsNumber || !double.IsFinite(value.AsDouble))
            throw new ScriptedInputException("Input event " + index + ": needs a number \"" + key + "\"");
        return value.AsDouble;
    }
}
