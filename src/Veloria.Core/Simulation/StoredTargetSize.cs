using System.Globalization;
using Veloria.Json;

namespace Veloria.Simulation;

/// <summary>
/// A stored "Complexity" or "Resolution" held within what the menu offers (the smallest to the largest value
/// of its list) and what the GPU can allocate. A stored document is outside input: a hand-edited 1e9 would
/// otherwise reach the driver, which may abort the process instead of failing the allocation.
/// </summary>
public readonly record struct StoredTargetSize(string Parameter, float Stored, float Used, int GpuLimit, float Smallest, float Largest)
{
    /// <param name="entry">The "list" entry, whose "all" values are the sizes the menu offers.</param>
    /// <param name="defaultEntry">The default document's entry: its "current" stands in for a value that is not a
    /// finite number, its choices for a list that offers none.</param>
    /// <param name="keptOnPurpose">A value read on purpose although no choice offers it; NaN for none.</param>
    public static StoredTargetSize Choose(string parameter, float stored, JsonNode entry, JsonNode defaultEntry, int gpuLimit, float keptOnPurpose = float.NaN)
    {
        var (smallest, largest) = Offered(entry) ?? Offered(defaultEntry) ?? (1, float.MaxValue);
        var used = float.IsFinite(stored) ? stored : defaultEntry["current"]["value"].AsFloat;
        if (used != keptOnPurpose) used = Math.Clamp(used, smallest, largest);
        used = Math.Min(used, gpuLimit);
        return new(parameter, stored, used, gpuLimit, smallest, largest);
    }

    /// <summary>True when the stored value could not be used as it is.</summary>
    public bool Changed => !Stored.Equals(Used);

    public string Notice => string.Create(CultureInfo.InvariantCulture,
        $"Stored \"Fluid\" › \"{Parameter}\" {Stored} is outside what the menu offers ({Smallest} to {Largest}) or the GPU allows ({GpuLimit}); using {Used}");

    // Choices whose value is not a positive number offer nothing.
    static (float Smallest, float Largest)? Offered(JsonNode entry)
    {
        var (smallest, largest) = (float.MaxValue, 0f);
        foreach (var choice in entry["all"])
        {
            var value = choice["value"];
            if (!value.IsNumber || !(value.AsFloat > 0) || !float.IsFinite(value.AsFloat)) continue;
            smallest = Math.Min(smallest, value.AsFloat);
            largest = Math.Max(largest, value.AsFloat);
        }
        return largest > 0 ? (smallest, largest) : null;
    }
}
