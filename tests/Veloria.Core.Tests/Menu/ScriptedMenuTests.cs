/*
 * Covers menu events in input scripts, from parsing the JSON to their effect on a running menu.
 * The parsing tests separate menu events from raw input and check that a bad field rejects the
 * whole script. The scene tests play events through a MenuScene and follow the change into the
 * settings document, the stored copy, the GPU uniforms or the log. Events aimed at something a
 * user could not operate must be logged and leave the settings alone. The last test reads the
 * state back through MenuDump.
 */
using Veloria.Input;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Services;

namespace Veloria.Tests.Menu;

public class ScriptedMenuTests
{
    /// <summary>
    /// One example of each action except "close", with "dialog" in both its forms, plus a single
    /// pointer event in between. The tests address the menu events by position with that pointer
    /// event left out: menu[0] is "open", menu[3] the slider and menu[19] the NDI source.
    /// </summary>
    const string Script = """
        [{"t": 1.0, "type": "menu", "action": "open"},
         {"t": 0.5, "type": "down", "x": 1, "y": 2},
         {"t": 1.1, "type": "menu", "action": "tab", "tab": "look"},
         {"t": 1.2, "type": "menu", "action": "toggle", "section": "Bloom", "param": "Enabled"},
         {"t": 1.3, "type": "menu", "action": "slider", "section": "Fluid", "param": "Speed", "fraction": 0.5},
         {"t": 1.4, "type": "menu", "action": "select", "section": "Color", "param": "Type", "title": "RGB"},
         {"t": 1.5, "type": "menu", "action": "button", "section": "Presets", "label": "Load"},
         {"t": 1.6, "type": "menu", "action": "type", "section": "Presets", "param": "Save as ...", "text": "Mine"},
         {"t": 1.7, "type": "menu", "action": "heading", "section": "Bloom"},
         {"t": 1.8, "type": "menu", "action": "color", "section": "Background", "param": "Color", "hex": "#3366FF"},
         {"t": 1.9, "type": "menu", "action": "image", "section": "Color", "param": "Gradient", "index": 3},
         {"t": 2.0, "type": "menu", "action": "dialog", "choice": "confirm"},
         {"t": 2.1, "type": "menu", "action": "notify", "title": "Saved", "text": "Preset Mine saved"},
         {"t": 2.2, "type": "menu", "action": "dialog", "show": "micPermissons"},
         {"t": 2.3, "type": "menu", "action": "randomButton"},
         {"t": 2.4, "type": "menu", "action": "gallery", "name": "Lava Lamp"},
         {"t": 2.5, "type": "menu", "action": "randomSection", "section": "Chromatic Abb."},
         {"t": 2.6, "type": "menu", "action": "player", "control": "seek", "fraction": 0.25},
         {"t": 2.7, "type": "menu", "action": "record"},
         {"t": 2.8, "type": "menu", "action": "screenshot"},
         {"t": 2.9, "type": "menu", "action": "ndiSource", "name": "STUDIO (Camera 1)"}]
        """;

    [Fact]
    public void Menu_events_are_read_apart_from_the_input_events()
    {
        // The same text goes through both entry points: Parse yields the input events, while
        // ParseRun also carries the menu events in Menu.
        var input = ScriptedInput.Parse(Script);
        var menu = ScriptedInput.ParseRun(Script).Menu;

        Assert.Equal(0.5, Assert.Single(input).Time);
        // Distinct folds the two dialog events into one. The comparison includes order, so an
        // action added to Actions fails here until the script has an example of it at the same
        // place.
        Assert.Equal(MenuScriptEvent.Actions.Where(a => a != "close"), menu.Select(e => e.Event.Action).Distinct());
        // Comparing whole events also checks that the fields the script does not mention keep
        // their defaults.
        Assert.Equal(new MenuScriptEvent("slider") { Section = "Fluid", Param = "Speed", Fraction = 0.5f }, menu[3].Event);
        Assert.Equal(new MenuScriptEvent("type") { Section = "Presets", Param = "Save as ...", Text = "Mine" }, menu[6].Event);
        Assert.Equal(new MenuScriptEvent("color") { Section = "Background", Param = "Color", Hex = "#3366FF" }, menu[8].Event);
        // Leaving out "hex" is allowed and reads as an empty string, unlike a malformed value such
        // as "blue", which is rejected below. What the empty value does in the menu is tested
        // further down.
        Assert.Equal("", MenuScriptEvent.Parse(JsonNode.Parse("""{"action": "color", "section": "Background", "param": "Color"}"""), 0).Hex);
        Assert.Equal(3, menu[9].Event.Index);
        Assert.Equal(new MenuScriptEvent("notify") { Title = "Saved", Text = "Preset Mine saved" }, menu[11].Event);
        Assert.Equal("micPermissons", menu[12].Event.Show);
        // The JSON field is "name" for this action and for "ndiSource", but its value lands in
        // Title.
        Assert.Equal(new MenuScriptEvent("gallery") { Title = "Lava Lamp" }, menu[14].Event);
        Assert.Equal(new MenuScriptEvent("randomSection") { Section = "Chromatic Abb." }, menu[15].Event);
        Assert.Equal(new MenuScriptEvent("player") { Control = "seek", Fraction = 0.25f }, menu[16].Event);
        Assert.Equal(new MenuScriptEvent("ndiSource") { Title = "STUDIO (Camera 1)" }, menu[19].Event);
    }

    /// <summary>
    /// Each row breaks one thing and names the field the message must mention. Besides missing
    /// fields it covers values out of range: a fraction of 1.5, an index of -1 and a time of -1.
    /// The last row shows that "fraction" is required when the player control is "seek".
    /// </summary>
    [Theory]
    [InlineData("""{"t": 0, "type": "menu"}""", "\"action\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "wave"}""", "\"action\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "tab", "tab": "colours"}""", "\"tab\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "toggle", "section": "Bloom"}""", "\"param\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "slider", "section": "Fluid", "param": "Speed", "fraction": 1.5}""", "\"fraction\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "color", "section": "Background", "param": "Color", "hex": "blue"}""", "\"hex\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "image", "section": "Color", "param": "Gradient", "index": -1}""", "\"index\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "dialog", "choice": "maybe"}""", "\"choice\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "dialog", "show": "rateUs"}""", "\"show\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "notify", "text": "no title"}""", "\"title\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "gallery"}""", "\"name\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "ndiSource"}""", "\"name\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "randomSection"}""", "\"section\"")]
    [InlineData("""{"t": -1, "type": "menu", "action": "open"}""", "\"t\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "player", "control": "stop"}""", "\"control\"")]
    [InlineData("""{"t": 0, "type": "menu", "action": "player", "control": "seek"}""", "\"fraction\"")]
    public void Malformed_menu_events_fail_the_whole_script_naming_the_field(string item, string field)
    {
        // A valid key event stands in front, so the broken one has index 1 counted from zero.
        // Calling Parse, which returns input events, shows that menu events are validated on that
        // path too.
        var e = Assert.Throws<ScriptedInputException>(() => ScriptedInput.Parse("[{\"t\": 0, \"type\": \"key\", \"key\": \"A\"}, " + item + "]"));
        Assert.Contains("Input event 1", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_scripted_switch_reaches_the_document_the_store_and_the_next_frames_uniforms()
    {
        // The switch is forced off first, so the scripted toggle has a known direction and the
        // assertions do not depend on the default.
        using var scene = MenuScene.Start(d => d["sections"]["Bloom"]["Enabled"]["current"] = false);
        // The player is added as a component here, so the events wait for their own times while
        // the scene runs.
        scene.Canvas.AddComponent(new MenuScriptPlayer(ScriptedInput.ParseRun("""
            [{"t": 0.1, "type": "menu", "action": "open"},
             {"t": 0.2, "type": "menu", "action": "toggle", "section": "Bloom", "param": "Enabled"}]
            """).Menu));
        // The uniform has to be 0 beforehand; otherwise the 1 checked below would prove nothing.
        Assert.Equal(0, scene.Sim.smat!.Get("_Bloom").Int);

        // 0.25 seconds passes the last event at 0.2 and leaves time for a further frame to send
        // the changed uniform.
        scene.Seconds(0.25);

        Assert.True(scene.Stored["sections"]["Bloom"]["Enabled"]["current"].AsBool);
        Assert.Equal(1, scene.Sim.smat!.Get("_Bloom").Int);
        // The row's text is checked as well, since the display could lag behind a correctly stored
        // value.
        Assert.Equal("true", scene.Row("Bloom", "Enabled")["value"].Value);
    }

    [Fact]
    public void A_background_colour_picked_in_the_menu_is_what_the_next_display_pass_draws()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        // The background type is switched to "Color" before the colour is set, and the display
        // pass is checked for both: the flag that selects a plain colour and the colour itself.
        scene.Play(new MenuScriptEvent("open"),
            new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "Color" },
            new MenuScriptEvent("color") { Section = "Background", Param = "Color", Hex = "#3366FF" });

        // Clearing the recorded commands means the DISPLAY draw found below was made after the
        // colour changed.
        scene.Gpu.Commands.Clear();
        scene.Frame();

        var display = scene.Gpu.Draws.Last(d => d.Pass == "DISPLAY");
        Assert.Equal(1, display.Uniform("_useBackgroundColor").Int);
        var color = display.Uniform("_backgroundColor").Value;
        // The hex pairs become shares of 255: 0x33 is 51, giving 0.2, 0x66 is 102, giving 0.4, and
        // 0xFF gives 1. There is no tolerance, so the shader must receive exactly these floats.
        Assert.Equal((0x33 / 255f, 0x66 / 255f, 1f), (color.X, color.Y, color.Z));
        Assert.Equal("#3366FF", scene.Stored["sections"]["Background"]["Color"]["current"].Value);
    }

    [Fact]
    public void A_colour_event_without_a_colour_leaves_the_picker_open_and_the_colour_as_it_was()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));
        scene.Play(new MenuScriptEvent("open"),
            new MenuScriptEvent("select") { Section = "Background", Param = "Type", Title = "Color" });
        // Read after the type was selected, so a difference later can only come from the colour
        // event.
        var before = scene.Sections["Background"]["Color"]["current"].Value;

        scene.Play(new MenuScriptEvent("color") { Section = "Background", Param = "Color" });

        // The picker must still be active, which shows that the event opened it and chose nothing.
        Assert.True(scene.Canvas.FindChild(MenuCanvas.ColorPickerPanelName)!.ActiveSelf);
        Assert.Equal(before, scene.Sections["Background"]["Color"]["current"].Value);
    }

    /// <summary>
    /// Each row has one obstacle: first the right tab with the menu closed, then an open menu
    /// showing another tab. The reason in the log must tell the two apart.
    /// </summary>
    [Theory]
    [InlineData(false, "look", "the menu is closed")]
    [InlineData(true, "behaviour", "no such row")]
    public void An_event_for_a_row_a_person_could_not_reach_is_logged_and_skipped(bool open, string tab, string why)
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, tab));
        if (open) scene.Toggle.open();
        // Takes the raw settings text, so a change to any entry would show, not just one to Bloom.
        var before = scene.Preferences.String(Veloria.Settings.SettingsKeys.Settings);

        scene.Play(new MenuScriptEvent("toggle") { Section = "Bloom", Param = "Enabled" });

        Assert.Equal(before, scene.Preferences.String(Veloria.Settings.SettingsKeys.Settings));
        Assert.Contains(scene.Log.Lines, l => l.Contains("Menu event \"toggle\" Bloom › Enabled skipped") && l.Contains(why));
    }

    [Fact]
    public void A_hidden_row_cannot_be_worked()
    {
        using var scene = MenuScene.Start();
        scene.Toggle.open();
        // Single fails if the panel or the row is missing or appears twice, so the test cannot
        // quietly hide the wrong row.
        var row = scene.Menu.contentWrapper!.Children.Single(p => p.Name == "Bloom").Children.Single(r => r.ChildText("ParamName") == "Intensity");
        // The menu is open and the row exists; being inactive is the one thing that stops the
        // event.
        row.SetActive(false);

        scene.Play(new MenuScriptEvent("slider") { Section = "Bloom", Param = "Intensity", Fraction = 1 });

        // 0.8 is the value the document starts with. A slider event that got through would have
        // moved it to the end of the range.
        Assert.Equal(0.8, scene.Sections["Bloom"]["Intensity"]["current"].AsDouble, 6);
        Assert.True(scene.Log.Contains("skipped: the row is hidden"));
    }

    [Fact]
    public void Dialog_events_press_the_buttons_of_the_open_dialog_only()
    {
        using var scene = MenuScene.Start();
        // Counts the calls, because a plain flag could not reveal a second confirmation.
        var confirmed = 0;
        var dialogs = ModalDialogues.Find(scene.Host)!;
        dialogs.showDialog("Title", "Text", "CANCEL", "OK", () => confirmed++);

        // The first event confirms and closes the dialog. The identical second one then finds none
        // open, so it must be logged and must not run the callback again.
        scene.Play(new MenuScriptEvent("dialog") { Choice = "confirm" });
        scene.Play(new MenuScriptEvent("dialog") { Choice = "confirm" });

        Assert.Equal(1, confirmed);
        Assert.True(scene.Log.Contains("Menu event \"dialog\" skipped: no dialog is open"));
    }

    [Fact]
    public void The_dump_lists_the_tab_the_window_and_each_panels_rows_in_order()
    {
        using var scene = MenuScene.Start();
        scene.Play(new MenuScriptEvent("open"), new MenuScriptEvent("tab") { TabKey = "sound" });

        var dump = MenuDump.Describe(scene.Menu, scene.Toggle);

        Assert.Equal(("sound", true), (dump["tab"].Value, dump["open"].AsBool));
        // Assert.Single returns the element it checks, so this requires exactly one panel on the
        // sound tab and goes on with its rows.
        var rows = Assert.Single(dump["panels"])["rows"].ToList();
        Assert.Equal(("Music", "heading"), (rows[0]["param"].Value, rows[0]["kind"].Value));
        // Skips the heading and pins the next four rows; rows after those can change without
        // failing here.
        Assert.Equal(["Enabled", "Volume", "Output device", "Waves only"], rows.Skip(1).Take(4).Select(r => r["param"].Value));
        // The player follows the visualizer switch, which is off by default.
        var player = rows.Single(r => r["kind"].Value == "player");
        // The player row is in the dump although it is not shown, so a reader of the dump must
        // look at "visible" and not take a listed row for one on screen.
        Assert.False(player["visible"].AsBool);
    }
}
