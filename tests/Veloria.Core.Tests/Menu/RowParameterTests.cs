/*
 * Checks that menu rows are tied to the settings entry they display and that changing a row takes
 * effect without a restart. The stored tab is chosen before the scene starts, so the rows under
 * test are the ones built. The later tests work a control found through the helpers of
 * MenuBuildTests and then read the live autopilot or audio object directly.
 */
using Veloria.Audio.Peer;
using Veloria.Autopilot;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Tests.Menu;

public class RowParameterTests
{
    [Theory]
    [InlineData("look")]
    [InlineData("behaviour")]
    [InlineData("sound")]
    public void Every_row_of_an_entry_holds_the_parameter_of_its_section_and_name(string tab)
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, tab));
        // Keeps parameter rows whose label is a key of their section in the settings document;
        // rows without such an entry have no parameter to compare and are left out.
        var rows = scene.Menu.contentWrapper!.Children.SelectMany(panel => panel.Children)
            .Where(r => r.GetComponent<RowLayout>()?.kind == RowKind.Parameter && r.GetComponent<SectionName>() is { } s && scene.Sections[s.sectionName].HasKey(r.ChildText("ParamName")))
            .ToList();

        // Without this check an empty result would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            var section = row.GetComponent<SectionName>()!;
            var parameter = section.parameter;
            Assert.NotNull(parameter);
            Assert.Equal((section.sectionName, row.ChildText("ParamName")), (parameter.Section, parameter.Name));
        }
    }

    [Fact]
    public void The_autopilot_follows_its_rows_at_once()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        var autopilot = scene.Host.MainCamera!.GetComponent<TouchAutoPilot>()!;
        scene.Toggle.open();

        MenuBuildTests.Control<UiToggle>(scene, "Autopilot", "Enabled", "Toggle").Click();
        Assert.True(autopilot.Enabled);
        // Switching on alone must already create the fingers, two of them before the selector is
        // touched.
        Assert.Equal(2, autopilot.fingers.Count);

        var fingers = MenuBuildTests.Selector(scene, "Autopilot", "Fingers");
        // Select takes a position, so the title is looked up first; this keeps the test
        // independent of the order of the choices.
        fingers.Select(fingers.items.IndexOf("4 fingers"));
        Assert.Equal(4, autopilot.fingers.Count);

        // A slide to 1 is the far end of the range, so the speed must equal the entry's "to"
        // value, read from the document instead of written here as a number.
        MenuBuildTests.Control<UiSlider>(scene, "Autopilot", "Speed", "Slider").Slide(1);
        Assert.Equal(scene.Sections["Autopilot"]["Speed"]["to"].AsFloat, autopilot.speed);

        MenuBuildTests.Control<UiToggle>(scene, "Autopilot", "Enabled", "Toggle").Click();
        Assert.False(autopilot.Enabled);
    }

    [Fact]
    public void The_visualizer_switch_turns_the_sound_input_on_and_off_at_once()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "sound"));
        // The peer is inactive when the visualizer is off, so the search has to include inactive
        // objects.
        var peer = scene.Host.Find(AudioPeer.ObjectName, includeInactive: true)!;
        // The starting state comes from the document, so the test checks the flip whichever way
        // the default stands.
        var visualizer = scene.Sections["Music"]["Visualizer"]["current"].AsBool;
        Assert.Equal(visualizer, peer.ActiveSelf);

        MenuBuildTests.Control<UiToggle>(scene, "Music", "Visualizer", "Toggle").Click();

        Assert.Equal(!visualizer, peer.ActiveSelf);
    }
}
