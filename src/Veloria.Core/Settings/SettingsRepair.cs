using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Settings;

/// <summary>
/// Mends a stored document after its upgrade, so that no stored value can break the program. A stored
/// document is outside input (an older version, a hand edit, an imported preset): a section or an entry of the
/// wrong shape comes back from the default document, a number outside its range is read as the nearest end of
/// it, and a number that is not finite as the default. Sections and entries the default does not have, and
/// the nulls that upgrades leave, stay as they are. Every repair is one log line.
/// </summary>
internal sealed class SettingsRepair(JsonNode defaults, ILog log)
{
    /// <summary>Repairs <paramref name="document"/> in place; true when anything changed.</summary>
    public bool Repair(JsonNode document)
    {
        var sections = document["sections"];
        if (!sections.IsObject) return false;
        var changed = false;
        foreach (var (name, defaultSection) in defaults["sections"].Members)
        {
            var section = sections[name];
            if (section.IsMissing || !defaultSection.IsObject) continue;
            if (!section.IsObject)
            {
                log.Error($"Stored settings section \"{name}\" is not a section ({Shown(section)}); using the default one");
                sections[name] = defaultSection.Clone();
                changed = true;
                continue;
            }
            foreach (var (parameter, defaultEntry) in defaultSection.Members)
                changed |= RepairEntry(section, name, parameter, defaultEntry);
        }
        return changed;
    }

    bool RepairEntry(JsonNode section, string sectionName, string parameter, JsonNode defaultEntry)
    {
        var entry = section[parameter];
        var kind = defaultEntry["type"].Value;
        // Upgrades clear retired entries to null on purpose; an absent entry reads as false or 0 anyway.
        if (entry.IsNull || !ParameterKinds.Known(kind)) return false;
        if (!ParameterKinds.HasShape(entry, kind))
        {
            log.Error($"Stored setting \"{sectionName}\" › \"{parameter}\" is not a \"{kind}\" entry ({Shown(entry)}); using the default one");
            section[parameter] = defaultEntry.Clone();
            return true;
        }
        return kind == ParameterKinds.Float && RepairNumber(entry, sectionName, parameter, defaultEntry);
    }

    bool RepairNumber(JsonNode entry, string section, string parameter, JsonNode defaultEntry)
    {
        var current = entry["current"];
        var value = current.AsDouble;
        var (low, high) = StoredRange.Of(section, parameter, entry["from"].AsDouble, entry["to"].AsDouble);
        double repaired;
        if (!double.IsFinite(value))
        {
            repaired = Math.Clamp(defaultEntry["current"].AsDouble, low, high);
            log.Info($"Stored setting \"{section}\" › \"{parameter}\" is {current.Value}, not a finite number; using the default {Format(repaired)}");
        }
        else if (value < low || value > high)
        {
            repaired = Math.Clamp(value, low, high);
            log.Info($"Stored setting \"{section}\" › \"{parameter}\" {current.Value} is outside {Format(low)} to {Format(high)}; using {Format(repaired)}");
        }
        else return false;
        entry["current"] = repaired;
        return true;
    }

    static string Format(double value) => JsonWriter.FormatNumber(value);

    // Enough of the stored value to recognise it in the log, never a whole section.
    static string Shown(JsonNode node) => node.Kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "a list",
        JsonKind.String => "the text \"" + (node.Value.Length > 40 ? node.Value[..40] + "…" : node.Value) + "\"",
        _ => node.ToString(),
    };
}
