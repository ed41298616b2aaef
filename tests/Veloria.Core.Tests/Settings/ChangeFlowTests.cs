/*
 * Checks how a settings change travels from the document to its subscribers: which parameters
 * raise an event, how often, and whether the new document is already stored by then. Both tests
 * start a full menu scene, subscribe first and change values afterwards.
 */
using Veloria.Json;
using Veloria.Settings;
using Veloria.Settings.Parameters;
using Veloria.Tests.Menu;
using Veloria.TestSupport;

namespace Veloria.Tests.Settings;

public class ChangeFlowTests
{
    [Fact]
    public void A_preset_load_that_changes_three_values_raises_exactly_those_three_once_each_and_no_edit()
    {
        using var scene = MenuScene.Start();
        var settings = scene.Settings;
        var changes = new List<string>();
        var edits = 0;
        foreach (var parameter in EveryEntry.Bind(settings.Parameters, settings.settingsObj))
        {
            parameter.Changed += () => changes.Add(parameter.Section + " › " + parameter.Name);
            parameter.Edited += () => edits++;
        }
        // The work is done on a clone; editing the live sections would leave the preset nothing to
        // change.
        var sections = settings.settingsObj["sections"].Clone();
        sections["Bloom"]["Intensity"]["current"] = 0.61f;
        sections["Fluid"]["Borders"]["current"] = new JsonObject { ["name"] = "Connected", ["value"] = "Connected" };
        sections["Color"]["First"]["current"] = "#123456";

        Assert.True(scene.Menu.loadPreset(new JsonObject { ["name"] = "Three", ["value"] = sections }));

        // Sorting makes the check independent of the order of the events, while a parameter raised
        // twice would still lengthen the list.
        Assert.Equal(["Bloom › Intensity", "Color › First", "Fluid › Borders"], changes.Order(StringComparer.Ordinal));
        Assert.Equal(0, edits);
    }

    [Fact]
    public void The_document_is_stored_before_any_other_subscriber_hears_of_the_change()
    {
        using var scene = MenuScene.Start();
        var settings = scene.Settings;
        string? storedWhenHeard = null;
        // The stored text is captured inside each handler, because reading it after Set would not
        // show what was stored at the moment of the event.
        settings.Parameters.DocumentChanged += () => storedWhenHeard = scene.Preferences.String(SettingsKeys.Settings);
        var vorticity = settings.Parameters.Float("Fluid", "Vorticity");
        var storedWhenChanged = "";
        vorticity.Changed += () => storedWhenChanged = scene.Preferences.String(SettingsKeys.Settings);

        // Adding 0.5 makes sure that the value really differs.
        vorticity.Set(vorticity.Value + 0.5f);

        Assert.Equal(settings.settingsObj.ToString(), storedWhenHeard);
        Assert.Equal(settings.settingsObj.ToString(), storedWhenChanged);
    }
}
