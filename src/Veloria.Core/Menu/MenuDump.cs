/*
 * Walks the menu's content panels and their rows and writes their state into a JSON tree. Describe
 * covers the window and the panels, Row turns one row into an object, and KindAndValue finds out
 * which control the row holds and reads the value it shows. The state is read from the scene
 * objects themselves and the menu is left as it is. A null contentWrapper gives an empty panel
 * list.
 */
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>
/// The menu as it stands, as a JSON document: the selected tab, whether the window is open, and per panel in
/// screen order each row with its section, parameter, kind, shown value and whether it is visible. A
/// scripted run is checked with it instead of with pixels.
/// </summary>
public static class MenuDump
{
    public static JsonNode Describe(UIStateMachineFluid menu, MenuWindowToggle toggle)
    {
        var dump = new JsonObject
        {
            ["tab"] = menu.selectedTab,
            ["open"] = toggle.isOpen,
        };
        var panels = new JsonArray();
        foreach (var panel in menu.contentWrapper?.Children ?? [])
        {
            var rows = new JsonArray();
            foreach (var row in panel.Children) rows.Add(Row(panel, row));
            panels.Add(new JsonObject { ["panel"] = panel.Name, ["visible"] = panel.ActiveSelf, ["rows"] = rows });
        }
        dump["panels"] = panels;
        return dump;
    }

    static JsonObject Row(SceneObject panel, SceneObject row)
    {
        // The kind comes first because it decides which child holds the label: "HeadingText" for a
        // heading, "ParamName" for other rows.
        var (kind, value) = KindAndValue(row);
        var param = kind == "heading" ? row.ChildText("HeadingText") : row.ChildText("ParamName");
        return new JsonObject
        {
            ["section"] = row.GetComponent<SectionName>()?.sectionName ?? panel.Name,
            ["param"] = param,
            ["kind"] = kind,
            ["value"] = value,
            ["visible"] = row.ActiveSelf && panel.ActiveSelf,
        };
    }

    static (string Kind, string Value) KindAndValue(SceneObject row)
    {
        // A row without a RowLayout, or of a kind not listed here, leaves the switch and is told
        // apart below by the control it contains; the first match wins.
        switch (row.GetComponent<RowLayout>()?.kind)
        {
            case RowKind.Heading: return ("heading", "");
            case RowKind.Player: return ("player", row.ChildText("ParamValue"));
            case RowKind.Gallery: return ("gallery", "");
            case RowKind.Links:
                // Hidden buttons and children without a ButtonManager drop out: active buttons "A"
                // and "B" beside a plain text give "A, B".
                var labels = row.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<ButtonManager>()?.buttonText).OfType<string>();
                return (row.Name == "TutorialRow" ? "tutorial" : "contact", string.Join(", ", labels));
        }
        if (row.Child<UiSlider>("Slider") != null) return ("slider", row.ChildText("ParamValue"));
        if (row.Child<UiToggle>("Toggle") is { } toggle) return ("checkbox", toggle.isOn ? "true" : "false");
        // A selector that is switched off reports an empty value, not its current title.
        if (row.Child<HorizontalSelector>("Dropdown") is { } selector)
            return ("selector", selector.GameObject.ActiveSelf ? selector.CurrentTitle : "");
        if (row.Child<ImageSelector>("Selector") is { } images) return ("image", images.selectionIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (row.Child<ColorChooser>("ChoosenColor") is { } color) return ("color", MenuTexts.ColorHex(color.choosenColor));
        if (row.Child<ButtonManager>("Ok") is { } button) return ("button", button.buttonText);
        if (row.Child<UiInputField>("InputField") is { } input) return ("input", input.text);
        return ("row", "");
    }
}
