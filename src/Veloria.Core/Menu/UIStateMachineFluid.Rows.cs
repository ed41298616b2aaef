/*
 * Builds the rows of a menu panel from the settings document and wires them to their parameters.
 * createSection and createPresetSection instantiate a panel, store it in actualBackground, add its
 * heading and then run the row builders through Guarded. A typical builder looks up its parameter,
 * copies a template with AddRow, shows the current value, attaches a change handler and ends with
 * addToConditionalElements. AddRow, Guarded, the contact rows and the player work on whatever
 * panel actualBackground holds, so a panel must be set before any of them runs.
 */
using Veloria.Audio.Player;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Ndi;
using Veloria.Settings.Parameters;
using Veloria.Simulation;

namespace Veloria.Menu;

// The rows of a section panel, one per parameter entry, and the fixed rows of the preset block and "Others".
public sealed partial class UIStateMachineFluid
{
    /// <summary>Bool entries that never get a switch: the desktop has no pressure screen or vibration motor to set up here.</summary>
    static readonly string[] HiddenSwitches = ["Force Touch", "Haptic Feedback"];

    /// <summary>
    /// ParamName becomes the row's name and Label the text on its button; the rows appear in this
    /// order.
    /// </summary>
    static readonly (string ParamName, string Label)[] PresetButtons =
        [("Load Preset", "Load"), ("Delete Preset", "Delete"), ("Export Preset", "Export"), ("Import Preset", "Import")];

    /// <summary>
    /// Titles the row that lists the presets; its choices are read from the document entry "Choose
    /// ...", so the two names differ.
    /// </summary>
    public const string PresetChooserName = "Custom ...";
    internal const string PresetInputName = "Save as ...";

    /// <summary>
    /// The panel that new rows go into; using it before a section has been started throws.
    /// </summary>
    SceneObject Panel => actualBackground ?? throw new InvalidOperationException("No section panel is being filled");

    /// <summary>
    /// Rows follow the order of the section's members, and each is built in its own Guarded call,
    /// so one bad entry leaves the others standing.
    /// </summary>
    void createSection(JsonNode section, string sectionName)
    {
        var panel = UiObjects.Instantiate(Required(sectionBackground), Required(contentWrapper));
        panel.Name = sectionName;
        // Must be set before createHeadline, because AddRow instantiates into this field's panel
        // and takes only the name from the panel passed to it.
        actualBackground = panel;
        createHeadline(sectionName, panel);

        foreach (var (paramName, param) in section.Members)
        {
            if (param.IsNull) continue;
            // The output switch needs both ndiCanRun and ndiCanSend, a button with the action
            // "NDI" only ndiCanRun. With ndiCanRun true and ndiCanSend false, the button is built
            // and the switch is left out.
            if (NeedsNdi(sectionName, paramName, param) && !(ndiCanRun && (ndiCanSend || !IsNdiOutput(sectionName, paramName)))) continue;
            var type = param["type"];
            // A type that is missing or not a string turns into null here and ends in the default
            // branch, which logs it.
            switch (type.IsString ? type.Value : null)
            {
                case "float":
                    Guarded(sectionName, paramName, () => createParameterSectionSlider(param, panel, paramName, sectionName));
                    break;
                case "bool":
                    // Leaving the case here also skips the player check below, so a hidden switch
                    // brings no player panel with it.
                    if (!HasSwitch(paramName)) break;
                    Guarded(sectionName, paramName, () => createParameterSectionCheckbox(param, panel, paramName, sectionName));
                    // The music player's panel sits right below the switch it depends on.
                    if (Player.FollowsRow(sectionName, paramName)) Guarded(sectionName, "player", createPlayer);
                    break;
                case "button":
                    // The entry's "action" text doubles as the label on the button.
                    Guarded(sectionName, paramName, () => createButtonSection(panel, paramName, sectionName, param["action"].Value, param));
                    break;
                case "list":
                    Guarded(sectionName, paramName, () => createParameterSectionDropdown(param, panel, paramName, sectionName));
                    break;
                case "imageList":
                    Guarded(sectionName, paramName, () => createParameterSectionImageSelection(param, panel, paramName, sectionName));
                    break;
                case "color":
                    Guarded(sectionName, paramName, () => createParameterSectionColorSelection(param, panel, paramName, sectionName));
                    break;
                default:
                    Log.Error("Menu row \"" + sectionName + "\" › \"" + paramName + "\" skipped: unknown type " + type);
                    break;
            }
        }
    }

    void createHeadline(string name, SceneObject sectionGO)
    {
        var heading = AddRow(Required(headingObj), sectionGO, name);
        if (heading.Child<UiText>("HeadingText") is { } text) text.text = name;
        var expand = heading.RequireComponent<ExpandHide>();
        // A manager the heading already carries is kept; only an empty one is filled with the
        // menu's settings.
        expand.configManager ??= Settings;
        expand.Enabled = true;
        heading.RequireComponent<UiButton>().onClick.AddListener(expand.toggleHideShow);
        // The flag sits at the top level of the document, for example "showOthers" for the section
        // "Others". A missing flag is written as true, so a new section starts expanded. A stored
        // false only sets the heading's state here; applySectionStates applies it to the rows once
        // the panels are complete.
        var flag = "show" + name;
        if (!Document.HasKey(flag)) Document[flag] = true;
        else if (!Document[flag].AsBool) collapseHeading(heading);
    }

    void createParameterSectionSlider(JsonNode param, SceneObject sectionGO, string paramName, string sectionName)
    {
        var parameter = Parameters.Float(sectionName, paramName);
        var row = AddRow(Required(sliderObj), sectionGO, paramName, parameter);
        var current = parameter.Value;
        Required(row.Child<UiText>("ParamValue")).text = MenuTexts.SliderValue(current);
        var slider = Required(row.Child<UiSlider>("Slider"));
        var from = param["from"].AsFloat;
        var to = param["to"].AsFloat;
        // A range such as 2 to 2, or one with an infinite or NaN end, gives no scale to place the
        // value on. The row still shows its number, but the slider cannot be moved.
        if (from == to || !float.IsFinite(from) || !float.IsFinite(to))
        {
            Log.Error("Menu slider \"" + sectionName + "\" › \"" + paramName + "\" is inert: its range from " + param["from"] + " to " + param["to"] + " is empty");
            slider.interactable = false;
        }
        else slider.value = MenuTexts.translateRange(from, to, 0, 1, current);
        // Attached after the starting value is set, so filling in the row does not run
        // sliderValueChanged.
        slider.onValueChanged.AddListener(_ => sliderValueChanged(row, parameter, slider));
        // Comes last, when the row is complete: it registers the row under the parameters its
        // conditions name and hides it if they do not hold now. An entry without conditions is
        // shown.
        addToConditionalElements(param, sectionName, row, paramName);
    }

    void createParameterSectionCheckbox(JsonNode param, SceneObject sectionGO, string paramName, string sectionName)
    {
        var parameter = Parameters.Bool(sectionName, paramName);
        var row = AddRow(Required(checkObj), sectionGO, paramName, parameter);
        var toggle = Required(row.Child<UiToggle>("Toggle"));
        toggle.isOn = parameter.Value;
        toggle.RequireComponent<SwitchAnimation>().Enabled = true;
        // Attached after isOn has its starting value, so building the row does not count as a
        // change by the user.
        toggle.onValueChanged.AddListener(_ => toggleValueChanged(parameter, toggle));
        addToConditionalElements(param, sectionName, row, paramName);
    }

    void createParameterSectionDropdown(JsonNode param, SceneObject sectionGO, string paramName, string sectionName) =>
        createSelector(param, sectionGO, paramName, sectionName, Parameters.Choice(sectionName, paramName));

    /// <summary>
    /// Serves both the document's list entries and the preset chooser, which differ only in the
    /// parameter passed in.
    /// </summary>
    void createSelector(JsonNode param, SceneObject sectionGO, string paramName, string sectionName, ChoiceParameter parameter)
    {
        var row = AddRow(Required(dropdownObj), sectionGO, paramName, parameter);
        var selector = Required(row.Child<HorizontalSelector>("Dropdown"));
        selector.items.Clear();
        var choices = param["all"];
        var selected = 0;
        foreach (var choice in choices)
        {
            var name = choice["name"];
            // Left-out choices take no place in the selector, so an item's index can be lower than
            // its position in "all".
            if (!LeftOut(name)) selector.items.Add(ChoiceParameter.TitleOf(name));
            // The item just added is at Count - 1. If the current choice is itself left out, the
            // selector falls on the item before it: with A, B and a left-out NDI selected, Count
            // is 2 and the index is 1, which is B. Math.Max keeps the index at 0 when nothing
            // precedes it. If several names match, the last one counts.
            if (JsonNode.SameValue(name, parameter.TitleNode)) selected = Math.Max(0, selector.items.Count - 1);
        }
        if (selector.items.Count == 0)
        {
            // With no choice to show there is nothing to step through; the row keeps its name only.
            if (!choices.IsArray) Log.Error("Menu list \"" + sectionName + "\" › \"" + paramName + "\" has no \"all\" choices");
            // Only the selector is hidden. An "all" array that is empty, or whose choices are all
            // left out, gets here without a log line.
            selector.GameObject.SetActive(false);
        }
        else
        {
            selector.defaultIndex = selected;
            selector.index = selected;
            selector.UpdateUI();
        }
        // Attached after the index is set, so showing the current choice does not report it as a
        // new one.
        selector.onValueChanged.AddListener(_ => dropdownValueChanged(parameter, selector));
        addToConditionalElements(param, sectionName, row, paramName);
    }

    void createParameterSectionImageSelection(JsonNode param, SceneObject sectionGO, string paramName, string sectionName)
    {
        var parameter = Parameters.Picture(sectionName, paramName);
        var row = AddRow(Required(imageSelectionObj), sectionGO, paramName, parameter);
        TakeSliderScale(row);
        var selector = Required(row.Child<ImageSelector>("Selector"));
        // Caught here and not left to Guarded, which would destroy the row: an index such as "abc"
        // is logged, and the row still gets its handler and its conditions.
        try
        {
            // The index is stored as text and parsed independently of the locale; a parameter
            // without pictures gets an empty list.
            selector.setImages(pictures.GetValueOrDefault(parameter) ?? [], int.Parse(parameter.Index, System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
        {
            Log.Error("createParameterSectionImageSelection setImages exception " + e.Message);
        }
        selector.paramName = paramName;
        selector.handler = (index, _) => gradientChanged(parameter, index);
        addToConditionalElements(param, sectionName, row, paramName);
    }

    void createParameterSectionColorSelection(JsonNode param, SceneObject sectionGO, string paramName, string sectionName)
    {
        var parameter = Parameters.Color(sectionName, paramName);
        var row = AddRow(Required(colorSelectionObj), sectionGO, paramName, parameter);
        TakeSliderScale(row);
        var chooser = Required(row.Child<ColorChooser>("ChoosenColor"));
        // Text that does not parse as a colour falls back to the default colour, which the report
        // below then writes to the parameter in its place.
        if (!HtmlColor.TryParse(parameter.Value, out var color)) color = default;
        // Set before the colour is given, unlike the listeners of the other rows, because the
        // chooser's first report has to reach it.
        chooser.handler = (chosen, _) => colorChanged(parameter, chosen);
        // Giving the chooser its colour reports it, which writes "current" back in the six-digit form.
        chooser.selectedColor(color);
        addToConditionalElements(param, sectionName, row, paramName);
    }

    /// <summary>
    /// A null param marks a button of the menu itself, whose row carries no parameter; the label is
    /// the text on the button, while paramName names the row.
    /// </summary>
    void createButtonSection(SceneObject sectionGO, string paramName, string sectionName, string label, JsonNode? param)
    {
        // The preset block's and "Exit"'s buttons are the menu's own; the others are entries of the document.
        var row = AddRow(Required(btnObj), sectionGO, paramName, param == null ? null : Parameters.Button(sectionName, paramName));
        var ok = Required(row.FindChild("Ok"));
        var manager = ok.RequireComponent<ButtonManager>();
        manager.buttonText = label;
        manager.UpdateUI();
        var button = ok.RequireComponent<UiButton>();
        button.onClick.AddListener(() => buttonValueChanged(button));
        // A menu button such as "Exit" has conditions only if the section holds an object under
        // its name. Without one the row is not registered and its visibility is left alone.
        if (Sections[sectionName][paramName].IsObject) addToConditionalElements(param ?? Sections[sectionName][paramName], sectionName, row, paramName);
    }

    void createPresetSection(JsonNode presets, string name)
    {
        // Same order as in createSection: panel, actualBackground, headline, then rows.
        // createPresetChooser takes no panel and relies on the field.
        var panel = UiObjects.Instantiate(Required(sectionBackground), Required(contentWrapper));
        panel.Name = name;
        actualBackground = panel;
        createHeadline(name, panel);
        Guarded(name, "gallery", createPresetChooser);
        Guarded(name, PresetChooserName, () => createSelector(presets["Choose ..."], panel, PresetChooserName, name, Parameters.PresetSelection()));
        foreach (var (paramName, label) in PresetButtons)
            Guarded(name, paramName, () => createButtonSection(panel, paramName, name, label, null));
        Guarded(name, PresetInputName, () => createPresetInput(panel));
    }

    /// <summary>The gallery of predefined presets; its tiles come with the gallery component.</summary>
    void createPresetChooser() => AddRow(Required(presetChooserObj), Panel, "");

    void createPresetInput(SceneObject sectionGO)
    {
        var row = AddRow(Required(inputObj), sectionGO, PresetInputName);
        connectPresetInput(Required(row.Child<UiInputField>("InputField")));
    }

    /// <summary>
    /// The tutorial row and the contact row of the "Others" panel. A link button whose target this build
    /// leaves empty is not shown, and the contact row not at all when none of its links has one.
    /// </summary>
    void createContact()
    {
        // Goes into the panel filled last, so createMenuItems calls this straight after building
        // "Others".
        var tutorialRow = AddRow(Required(tutorialObj), Panel, "");
        OnClick(tutorialRow, "Help", _ => showShortcuts());
        OnLink(tutorialRow, "Video", links.tutorialVideo, openTutorial);
        // The tutorial is about touching the fluid, so the window makes room for it.
        OnClick(tutorialRow, "Start", _ =>
        {
            RequireComponent<MenuWindowToggle>().close();
            tutorial?.StartTut();
        });
        // Leaves before the template is copied, so no empty contact row appears; the tutorial row
        // above stays.
        if (!new[] { links.supportMail, links.communityChat, links.storePage }.Any(LinkTargets.IsSet)) return;
        var contactRow = AddRow(Required(contactObj), Panel, "");
        OnLink(contactRow, "Mail", links.supportMail, sendMail);
        OnLink(contactRow, "Community", links.communityChat, openFacebook);
        OnLink(contactRow, "Rate", links.storePage, openAppstore);
    }

    /// <summary>
    /// Hands the button's own object to the action; a row without a child of that name throws.
    /// </summary>
    static void OnClick(SceneObject row, string button, Action<SceneObject> action)
    {
        var control = Required(row.FindChild(button));
        control.RequireComponent<UiButton>().onClick.AddListener(() => action(control));
    }

    /// <summary>
    /// The button must exist in the row even when its target is empty, since it is looked up in
    /// order to be hidden.
    /// </summary>
    static void OnLink(SceneObject row, string button, string target, Action open)
    {
        if (LinkTargets.IsSet(target)) OnClick(row, button, _ => open());
        else Required(row.FindChild(button)).SetActive(false);
    }

    /// <summary>
    /// Keeps the row and its parts in fields for use after the build; a rebuild that creates the
    /// player again replaces them. Time text, bar, fill and the two buttons may be missing from the
    /// template.
    /// </summary>
    void createPlayer()
    {
        var row = AddRow(Required(playerObj), Panel, "");
        player = row;
        actualTime = row.Child<UiText>("ParamValue");
        sliderBar = row.Child<UiSlider>("Slider");
        playerBar = row.Child<UiImage>("Fill");
        // Exactly one of the two buttons is shown: 1 shows "Play" and pauses the music, any other
        // value shows "Pause".
        var paused = Preferences.GetInt(MenuKeys.MusicPaused) == 1;
        row.FindChild("Pause")?.SetActive(!paused);
        row.FindChild("Play")?.SetActive(paused);
        if (paused) pauseMusic();
        connectPlayerButtons(row);
        if (sliderBar is { } seek) seek.onValueChanged.AddListener(_ => ChangePosition());
        // Called last, so the player's own rule decides whether the finished row is visible.
        applyPlayerVisibility();
    }

    /// <summary>Shows the player panel exactly while its rule says so (<see cref="PlayerVisibility"/>).</summary>
    void applyPlayerVisibility()
    {
        // A rebuild destroys the panels but leaves this field set, so on a tab without a player it
        // can still refer to a destroyed row.
        if (player == null || player.IsDestroyed) return;
        var visible = Player.ShouldShow;
        player.SetActive(visible);
        // The flag is kept in step with the active state because expanding the section goes by the
        // flag; otherwise a hidden player could reappear with the other rows.
        player.RequireComponent<UIConditionalShowingHelper>().isVisible = visible;
    }

    // Copies a template into the panel being filled, tagged with the given panel's name, the parameter key and
    // the parameter the row shows.
    SceneObject AddRow(SceneObject template, SceneObject sectionGO, string paramName, SettingParameter? parameter = null)
    {
        var row = UiObjects.Instantiate(template, Panel);
        var section = row.RequireComponent<SectionName>();
        section.sectionName = sectionGO.Name;
        section.parameter = parameter;
        // Templates without a "ParamName" text are accepted; rows that need no title pass an empty
        // name.
        if (row.Child<UiText>("ParamName") is { } label) label.text = paramName;
        return row;
    }

    /// <summary>
    /// Tells whether a bool entry gets a row at all; "UI Vibration" is left out on macOS only.
    /// </summary>
    bool HasSwitch(string paramName)
    {
        if (HiddenSwitches.Contains(paramName)) return false;
        return paramName != "UI Vibration" || !OperatingSystem.IsMacOS();
    }

    // The device's music library is not a source here, and NDI needs its runtime.
    bool LeftOut(JsonNode name) =>
        name.ToString().Contains("Tunes", StringComparison.Ordinal)
        || (name.Matches("NDI") && !ndiCanRun);

    /// <summary>The rows that only work with the NDI runtime: the output switch and the buttons that open the NDI panel.</summary>
    static bool NeedsNdi(string sectionName, string paramName, JsonNode param) =>
        IsNdiOutput(sectionName, paramName) || (param["type"].Value == "button" && param["action"].Value == "NDI");

    /// <summary>
    /// Section and parameter name must both match, so a parameter of the same name in another
    /// section does not count.
    /// </summary>
    static bool IsNdiOutput(string sectionName, string paramName) => (sectionName, paramName) == NavierStokesSim.NdiOutputSetting;

    /// <summary>
    /// Gives picture and colour rows the scale of the slider template, so they match the slider
    /// rows beside them.
    /// </summary>
    void TakeSliderScale(SceneObject row)
    {
        row.RequireComponent<UiRect>().localScale = Required(sliderObj).RequireComponent<UiRect>().localScale;
    }

    // A malformed entry costs its own row and one log line, never the rest of the menu.
    void Guarded(string sectionName, string paramName, Action build)
    {
        // Panel and child count are taken before the build, so that the cleanup can tell the
        // failed row from those already there. With 5 children before and 6 at the failure,
        // Skip(5) destroys only the sixth.
        var panel = Panel;
        var before = panel.Children.Count;
        try
        {
            build();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Menu row \"" + sectionName + "\" › \"" + paramName + "\" skipped: " + e.Message);
            // Copied to an array first, because destroying a row can change the list being walked.
            foreach (var extra in panel.Children.Skip(before).ToArray()) extra.Destroy();
        }
    }

    /// <summary>
    /// Turns a missing template or child into an exception naming its type. Inside Guarded that
    /// costs one row; outside it, as for a panel or headline template, the exception goes on to the
    /// caller.
    /// </summary>
    static T Required<T>(T? value) where T : class =>
        value ?? throw new InvalidOperationException("The menu scene lacks a " + typeof(T).Name + " the rows need");
}
