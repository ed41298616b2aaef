/*
 * Works the menu's controls in a started MenuScene and reads back what they left in the settings
 * document, the rows, the simulation and the notifications. The tab a test needs is stored before
 * the scene starts, because rows are looked up in the content of the selected tab. Checks against
 * scene.Stored parse the saved preferences afresh, so they prove a write and not just a change in
 * memory. One test calls the choice parameter directly on a small JSON entry and needs no scene.
 */
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.UserInterface;

namespace Veloria.Tests.Menu;

public class MenuHandlerTests
{
    /// <summary>
    /// The tab goes in through the prepare hook, ahead of the first frame, so the Fluid, Color and
    /// Others rows are already built when a test asks for them.
    /// </summary>
    static MenuScene Behaviour(Action<JsonNode>? document = null) =>
        MenuScene.Start(document, fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "behaviour"));

    [Fact]
    public void A_slider_stores_its_value_in_single_precision_and_labels_it_rounded()
    {
        // The range is set before the scene wakes. With 0.1 as its lower end the midpoint has no
        // exact single value, which makes the rounding visible.
        using var scene = Behaviour(d =>
        {
            d["sections"]["Fluid"]["Speed"]["from"] = 0.1;
            d["sections"]["Fluid"]["Speed"]["to"] = 10;
        });

        MenuBuildTests.Control<UiSlider>(scene, "Fluid", "Speed", "Slider").Slide(0.5f);

        // 0.1 + (10 − 0.1) × 0.5 with each step rounded to single precision ends just below 5.05.
        const float single = 5.04999971f;
        // Read as a double, the widened single shows its error of about 0.0000003. A value
        // computed in double precision would fail here, while the label still rounds to 5.05.
        var current = scene.Sections["Fluid"]["Speed"]["current"].AsDouble;
        Assert.Equal((double)single, current);
        Assert.True(current < 5.05);
        Assert.Equal(single, scene.Stored["sections"]["Fluid"]["Speed"]["current"].AsFloat);
        Assert.Equal("5.05", scene.Row("Fluid", "Speed")["value"].Value);
        Assert.Equal(single, scene.Sim.Solver.Speed);
    }

    [Theory]
    [InlineData("B", 2.0)]
    [InlineData("Twice", 9.0)]
    [InlineData("missing", 7.0)]
    public void Set_value_takes_the_last_matching_choice_and_keeps_the_value_without_one(string name, double value)
    {
        // The current value 7 belongs to no choice, so finding it afterwards means nothing was
        // copied. "Twice" occurs with 8 and then 9, and 9 must win.
        var entry = JsonNode.Parse("""
            {"type": "list", "current": {"name": "A", "value": 7},
             "all": [{"name": "A", "value": 1}, {"name": "B", "value": 2}, {"name": "Twice", "value": 8}, {"name": "Twice", "value": 9}]}
            """);

        Veloria.Settings.Parameters.ChoiceParameter.CopyValue(entry, name, copy: true);

        Assert.Equal(value, entry["current"]["value"].AsDouble);
    }

    [Fact]
    public void Choosing_a_list_title_stores_name_and_value_and_rebuilds_the_targets_for_resolution()
    {
        using var scene = Behaviour();
        // Counted after the first frame, so the targets created at startup belong to the baseline
        // and any rise comes from the selection.
        var createsBefore = scene.Gpu.Commands.Count(c => c.Kind == Fakes.FakeGpuCommandKind.Create);

        var complexity = MenuBuildTests.Selector(scene, "Fluid", "Complexity");
        complexity.Select(complexity.items.IndexOf("High"));

        var current = scene.Stored["sections"]["Fluid"]["Complexity"]["current"];
        Assert.Equal(("High", 256.0), (current["name"].Value, current["value"].AsDouble));
        Assert.True(scene.Gpu.Commands.Count(c => c.Kind == Fakes.FakeGpuCommandKind.Create) > createsBefore);
    }

    /// <summary>
    /// The number is the place of the stored source in the selector, not of the chosen one: Preset
    /// 0, Files 1, Mic. 2, Desktop 3. Storing Files and choosing Mic. must therefore end at 1.
    /// </summary>
    [Theory]
    [InlineData("Mic.", "Preset", 2)]
    [InlineData("Preset", "Mic.", 0)]
    [InlineData("Files", "Mic.", 1)]
    // The row shows the stored source again, whichever place it has.
    [InlineData("Desktop", "Mic.", 3)]
    public void Switching_to_or_from_the_microphone_is_refused_while_recording(string stored, string chosen, int restoredPosition)
    {
        using var scene = MenuScene.Start(
            d => d["sections"]["Music"]["Source"]["current"] = new JsonObject { ["name"] = stored, ["value"] = stored },
            fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "sound"));
        // Replaced after the start, so the scene comes up normally and just the selection below
        // meets a running recording.
        scene.Host.MainCamera!.GetComponent<Veloria.Audio.Library.SourceSwitch>()!.recorder = new Recording();
        // The whole stored text is kept, so a refused change that altered any setting would show,
        // not only one to the source.
        var before = scene.Preferences.String(Veloria.Settings.SettingsKeys.Settings);

        var source = MenuBuildTests.Selector(scene, "Music", "Source");
        source.Select(source.items.IndexOf(chosen));

        Assert.Equal(before, scene.Preferences.String(Veloria.Settings.SettingsKeys.Settings));
        Assert.Equal(restoredPosition, source.index);
        Assert.Equal(("Stop recording first!", "Not possible to change from / to microphone input while recording. Stop recording first!"), LastToast(scene));
    }

    [Fact]
    public void Without_a_recording_the_source_changes()
    {
        using var scene = MenuScene.Start(prepare: fakes => fakes.Preferences.SetString(MenuKeys.SelectedTab, "sound"));

        var source = MenuBuildTests.Selector(scene, "Music", "Source");
        source.Select(source.items.IndexOf("Mic."));

        Assert.Equal("Mic.", scene.Stored["sections"]["Music"]["Source"]["current"]["name"].Value);
        Assert.True(scene.Log.Contains("Selected: Mic."));
    }

    /// <summary>
    /// No tab is stored here, so the Presets rows come from the tab the menu opens with. Title and
    /// text are compared exactly, and Delete's title differs from the other two by one letter.
    /// </summary>
    [Theory]
    [InlineData("Load", "No preset", "No presets, please save a preset first!")]
    [InlineData("Delete", "No presets", "No preset to delete!")]
    [InlineData("Export", "No preset", "No presets, please save a preset first!")]
    public void Preset_commands_with_the_empty_selection_say_why_they_did_nothing(string label, string title, string text)
    {
        using var scene = MenuScene.Start();

        OkButton(scene, "Presets", label).Click();

        Assert.Equal((title, text), LastToast(scene));
    }

    [Fact]
    public void Exit_quits_the_app()
    {
        using var scene = Behaviour();

        OkButton(scene, "Others", "Exit").Click();

        Assert.True(scene.Host.QuitRequested);
    }

    [Theory]
    [InlineData("Screenshot button", "screenshot")]
    [InlineData("Record button", "record")]
    public void Overlay_switches_show_and_hide_their_buttons(string param, string button)
    {
        using var scene = Behaviour();
        var target = button == "screenshot" ? scene.Menu.screenshotButton! : scene.Menu.recordButton!;
        // The first click has to turn the switch on, so the test depends on the default document
        // having it off.
        Assert.False(target.ActiveSelf);

        MenuBuildTests.Control<UiToggle>(scene, "Others", param, "Toggle").Click();
        Assert.True(target.ActiveSelf);
        Assert.True(scene.Stored["sections"]["Others"][param]["current"].AsBool);

        MenuBuildTests.Control<UiToggle>(scene, "Others", param, "Toggle").Click();
        // Showing takes effect within the click, but hiding needs time to finish, so frames must
        // pass before the object is inactive.
        scene.Seconds(0.5);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void Colours_and_gradients_are_stored_in_their_document_forms()
    {
        using var scene = Behaviour();

        var chooser = MenuBuildTests.Control<ColorChooser>(scene, "Color", "First", "ChoosenColor");
        chooser.onClickChooseColor();
        // Green 0.25 × 255 is 63.75, which rounds to 64, or 40 in hex. The alpha of 0.5 leaves no
        // trace in the stored #FF4000.
        chooser.colorPicker!.Pick(new System.Numerics.Vector4(1, 0.25f, 0, 0.5f));
        MenuBuildTests.Control<ImageSelector>(scene, "Color", "Gradient", "Selector").select(3);

        var color = scene.Stored["sections"]["Color"];
        Assert.Equal("#FF4000", color["First"]["current"].Value);
        Assert.Equal("3", color["Gradient"]["current"]["index"].Value);
        Assert.Equal("#FF4000", scene.Sim.Solver.FirstColor);
    }

    [Fact]
    public void A_tab_click_stores_the_tab_and_rebuilds()
    {
        using var scene = MenuScene.Start();

        scene.Menu.soundBtn!.GetComponent<UiButton>()!.Click();

        Assert.Equal("sound", scene.Preferences.String(MenuKeys.SelectedTab));
        // Music as the sole panel shows that the rebuild removed the previous tab's panels instead
        // of adding to them.
        Assert.Equal(["Music"], scene.Menu.contentWrapper!.Children.Select(p => p.Name));
        Assert.Equal(UIStateMachineFluid.SelectedTabColor, scene.Menu.soundBtn.FindChild("Text")!.GetComponent<UiText>()!.color);
        Assert.Equal(UiText.White, scene.Menu.lookBtn!.FindChild("Text")!.GetComponent<UiText>()!.color);
        Assert.False(scene.Menu.lookBtn.GetComponent<UiImage>()!.Enabled);
    }

    /// <summary>
    /// Finds a button row by section and label among the panels built for the current tab. Rows
    /// lacking a section name or an "Ok" child are passed over, and Single throws when no row or
    /// more than one fits, so a wrong tab fails here and not at the click.
    /// </summary>
    static UiButton OkButton(MenuScene scene, string section, string label) =>
        scene.Menu.contentWrapper!.Children.SelectMany(p => p.Children)
            .Single(r => r.GetComponent<SectionName>()?.sectionName == section && r.FindChild("Ok")?.GetComponent<ButtonManager>()?.buttonText == label)
            .FindChild("Ok")!.GetComponent<UiButton>()!;

    /// <summary>
    /// The newest notification is the last one waiting. With an empty queue it is the one on
    /// screen, and with neither the method throws, so a missing message is reported as such.
    /// </summary>
    internal static (string Title, string Text) LastToast(MenuScene scene)
    {
        var toasts = scene.Host.Find(UINotificationManager.ObjectName)!.GetComponent<NotificationManager>()!;
        var last = toasts.Waiting.Count > 0 ? toasts.Waiting.Last() : toasts.Current ?? throw new InvalidOperationException("no notification");
        return (last.Title, last.Text);
    }

    /// <summary>
    /// Reports a recording in progress at all times, so the refusal can be tested without starting
    /// a recorder.
    /// </summary>
    sealed class Recording : IRecorderState
    {
        public bool isRecording => true;
    }
}
