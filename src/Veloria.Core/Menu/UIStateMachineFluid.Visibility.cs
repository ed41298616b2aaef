using Veloria.Engine;
using Veloria.Json;

namespace Veloria.Menu;

// Rows that show only while another parameter of their section has a certain value. The rule is decided
// when a row is built, and again for its dependents when a switch or a selector of the section changes.
public sealed partial class UIStateMachineFluid
{
    // Conditions 4 and 5 count when a row is built; a change never looks at them.
    static readonly string[] ConditionSuffixes = ["", "2", "3", "4", "5"];
    static readonly string[] RegisteredSuffixes = ["", "2", "3"];

    void addToConditionalElements(JsonNode param, string sectionName, SceneObject row, string paramName)
    {
        var conditional = param["showIfName"].IsString;
        if (conditional)
            foreach (var suffix in RegisteredSuffixes)
            {
                if (!param.HasKey("showIfName" + suffix)) continue;
                var key = sectionName + ":" + param["showIfName" + suffix].Value;
                if (!conditionalElements.TryGetValue(key, out var dependents)) conditionalElements[key] = dependents = [];
                dependents.Add(new Item(paramName, row));
            }

        var visible = !conditional || showItem(Sections[sectionName], param);
        row.SetActive(visible);
        row.RequireComponent<UIConditionalShowingHelper>().isVisible = visible;
    }

    /// <summary>
    /// Whether the row of <paramref name="param"/> shows when the menu is built. Consecutive conditions on the
    /// same parameter are alternatives; conditions on different parameters must all hold.
    /// </summary>
    internal bool showItem(JsonNode section, JsonNode param)
    {
        int present = 0, repeated = 0, holding = 0;
        var previous = "";
        foreach (var suffix in ConditionSuffixes)
        {
            if (!param.HasKey("showIfValue" + suffix)) continue;
            var value = param["showIfValue" + suffix];
            var name = param["showIfName" + suffix].ToString().Replace("\"", "", StringComparison.Ordinal);
            if (name == previous) repeated++;
            previous = name;
            present++;
            var current = section[name]["current"];
            if (ConditionValues.JsonEqual(current["value"], value) || ConditionValues.JsonEqual(current, value) || ConditionValues.TextEqual(current, value))
                holding++;
        }
        return holding == present - repeated;
    }

    /// <summary>
    /// A switch or selector of the section changed: its dependent rows show, growing into place, or hide at
    /// once. The rows keep the visibility flag of the build, which expanding the section goes by.
    /// </summary>
    void showAndHideNewElements(string changedParamName, object? value, string sectionName)
    {
        if (!conditionalElements.TryGetValue(sectionName + ":" + changedParamName, out var dependents)) return;
        var section = Sections[sectionName];
        foreach (var dependent in dependents)
        {
            var entry = section[dependent.name];
            var holds = Holds(section, entry, "");
            if (entry.HasKey("showIfName2"))
            {
                var second = Holds(section, entry, "2");
                var sameList = section[entry["showIfName2"].Value]["type"].Matches("list") && entry["showIfName2"].Value == entry["showIfName"].Value;
                holds = sameList ? holds || second : holds && second;
            }
            if (entry.HasKey("showIfName3")) holds = holds && Holds(section, entry, "3");

            var row = dependent.item;
            if (holds)
            {
                row.SetActive(true);
                StartRoutine(ExpandHide.EasePosition(row, 0, MenuCanvas.RowHeight, ExpandHide.Duration, Easing.BounceEaseInOut));
                StartRoutine(ExpandHide.EaseTrans(row, 0, 1, ExpandHide.Duration, Easing.Linear));
            }
            else row.SetActive(false);
        }
    }

    // A list compares the value of its choice; anything else compares its text.
    static bool Holds(JsonNode section, JsonNode entry, string suffix)
    {
        var named = section[entry["showIfName" + suffix].Value];
        var wanted = entry["showIfValue" + suffix];
        return named["type"].Matches("list")
            ? ConditionValues.JsonEqual(named["current"]["value"], wanted)
            : ConditionValues.TextEqual(named["current"], wanted);
    }
}
