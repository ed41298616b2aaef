/*
 * Walks a settings document section by section, has the given parameters object bind each entry by
 * the kind its "type" names, and returns the results as one flat list.
 */
using Veloria.Json;
using Veloria.Settings.Parameters;

namespace Veloria.TestSupport;

/// <summary>Every entry of a document's sections bound as its kind, as if every row and feature had bound it.</summary>
static class EveryEntry
{
    public static List<SettingParameter> Bind(SettingsParameters parameters, JsonNode document)
    {
        var all = new List<SettingParameter>();
        foreach (var (section, entries) in document["sections"].Members)
            foreach (var (name, entry) in entries.Members)
            {
                // The document gives only section, name and type; the binding itself comes from
                // parameters, looked up by those two names.
                SettingParameter? bound = entry["type"].Value switch
                {
                    "float" => parameters.Float(section, name),
                    "bool" => parameters.Bool(section, name),
                    "list" => parameters.Choice(section, name),
                    "imageList" => parameters.Picture(section, name),
                    "color" => parameters.Color(section, name),
                    _ => null,
                };
                // An entry of any other type gave null and is skipped, so the list can be shorter
                // than the document.
                if (bound != null) all.Add(bound);
            }
        return all;
    }
}
