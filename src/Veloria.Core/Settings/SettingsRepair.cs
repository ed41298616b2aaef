using Veloria.Json;
using Veloria.Platform;

namespace Veloria.Settings;

/// <summary>
/// Mends a stored document after its upgrade, so that no stored value can break the program. A stored
/// document is outside input (an older version, a hand edit, an imported preset): a section or an entry of the
/// wrong shape, or missing, comes back from the default document, a number outside its range is read as the
/// nearest end of it, and a number that is not finite as the default. Sections and entries the default does not
/// have, among them the nulls that upgrades leave for retired entries, stay as they are. Every repair is one log
/// line that says what was found and what is used instead.
/// </summary>
internal sealed class SettingsRepair(JsonNode defaults, ILog log)
{
    /// <summary>
    /// True once a stored value was replaced that the log cannot carry whole (a section, an entry of the wrong
    /// kind): the stored text is then worth keeping aside, as an unreadable document is.
    /// </summary>
    public bool Discarded { get; private set; }

    /// <summary>Repairs <paramref name="document"/> in place; true when anything changed.</summary>
    public bool Repair(JsonNode document)
    {
        var sections = document["sections"];
        if (!sections.IsObject) return false;
        var changed = false;
        foreach (var (name, defaultSection) in defaults["sections"].Members)
        {
            var section = sections[name];
            if (!defaultSection.IsObject) continue;
            if (section.IsMissing)
            {
                log.Info($"Stored settings lack the section \"{name}\"; using the default one");
                SettingsMigrations.AddBeforeOthers(sections, name, defaultSection.Clone());
                changed = true;
                continue;
            }
            if (!section.IsObject)
            {
                log.Error($"Stored settings section \"{name}\" is not a section ({ParameterKinds.Shown(section)}); using the default one");
                sections[name] = defaultSection.Clone();
                changed = Discarded = true;
                continue;
            }
            changed |= RestoreMissingEntries(section, name, defaultSection);
            foreach (var (parameter, defaultEntry) in defaultSection.Members)
                changed |= RepairEntry(section, name, parameter, defaultEntry);
        }
        return changed;
    }

    // Older versions and hand edits leave entries out; their readers would read false or 0 (a black fluid for
    // "Intensity"). One line names them all, since an old document may lack many.
    bool RestoreMissingEntries(JsonNode section, string sectionName, JsonNode defaultSection)
    {
        var missing = defaultSection.Members
            .Where(m => ParameterKinds.Known(m.Value["type"].Value) && section[m.Key].IsMissing)
            .ToList();
        if (missing.Count == 0) return false;
        foreach (var (parameter, entry) in missing) section[parameter] = entry.Clone();
        log.Info($"Stored settings lack {string.Join(", ", missing.Select(m => $"\"{sectionName}\" › \"{m.Key}\""))}; using the default entries");
        return true;
    }

    bool RepairEntry(JsonNode section, string sectionName, string parameter, JsonNode defaultEntry)
    {
        var entry = section[parameter];
        var kind = defaultEntry["type"].Value;
        // Upgrades clear retired entries to null on purpose, but those are entries the default no longer has; a
        // null where the default has an entry would read as false or 0.
        if (!ParameterKinds.Known(kind) || entry.IsMissing) return false;
        if (ParameterKinds.ShapeProblem(entry, kind, defaultEntry) is { } problem)
        {
            log.Error($"Stored setting \"{sectionName}\" › \"{parameter}\" {problem}; using the default {ParameterKinds.ValueShown(defaultEntry, kind)}");
            section[parameter] = defaultEntry.Clone();
            Discarded = true;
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
}
