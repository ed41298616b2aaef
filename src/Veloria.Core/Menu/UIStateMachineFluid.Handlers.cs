using System.Numerics;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Settings;

namespace Veloria.Menu;

// Where a change made in the menu reaches the settings document and the running app.
public sealed partial class UIStateMachineFluid
{
    void sliderValueChanged(UiSlider slider)
    {
        var (row, sectionName, paramName) = RowOf(slider.GameObject);
        var entry = Sections[sectionName][paramName];
        var from = entry["from"].AsFloat;
        var to = entry["to"].AsFloat;
        var current = from + (to - from) * slider.value;
        entry["current"] = current;
        if (paramName == "Speed" && sectionName == "Autopilot") setAutopilotSpeed(current);
        Settings!.saveSettings();
        if (row.Child<UiText>("ParamValue") is { } label) label.text = MenuTexts.SliderValue(entry["current"].AsFloat);
    }

    void toggleValueChanged(UiToggle toggle)
    {
        var (_, sectionName, paramName) = RowOf(toggle.GameObject);
        var state = toggle.isOn;
        Sections[sectionName][paramName]["current"] = state;
        Settings!.saveSettings();

        switch (paramName)
        {
            case "Screenshot button": ShowOrHideAnimated(screenshotButton, state); break;
            case "Record button": ShowOrHideAnimated(recordButton, state); break;
            case "Random button": ShowOrHideAnimated(randomButton, state); break;
        }
        if (paramName == "Enabled" && sectionName == "Autopilot")
        {
            enableAutopilot(state);
            if (state)
            {
                initializeAutopilot(Sections["Autopilot"]["Fingers"]["current"]["value"].AsInt);
                setAutopilotSpeed(Sections["Autopilot"]["Speed"]["current"].AsFloat);
            }
        }
        if (sectionName == "Music") applyPlayerVisibility();
        if (paramName == "Waves only") muteSequencers(state);
        if (paramName == "Visualizer") audioPeer?.SetActive(state);

        performUIFeedback();
        showAndHideNewElements(paramName, state, sectionName);
    }

    void dropdownValueChanged(HorizontalSelector selector)
    {
        var (_, sectionName, paramName) = RowOf(selector.GameObject);
        var title = selector.CurrentTitle;
        var entry = paramName == PresetChooserName ? Document["Presets"]["Choose ..."] : Sections[sectionName][paramName];

        if (paramName is "Complexity" or "Resolution")
        {
            Choose(entry, title);
            Simulation?.resChanged();
        }
        else if (paramName == PresetChooserName)
        {
            entry["current"]["name"] = title;
            Settings!.saveSettings();
        }
        else if (paramName == "Source")
        {
            Log.Info("Selected: " + title);
            var stored = entry["current"]["name"].Value;
            if ((stored == "Mic." || title == "Mic.") && recorder is { isRecording: true })
            {
                notify("Stop recording first!", "Not possible to change from / to microphone input while recording. Stop recording first!");
                selector.index = stored is "Mic." or "iTunes" ? 2 : stored == "Files" ? 1 : 0;
                selector.UpdateUI();
            }
            else if (Peer is { } peer && !peer.canChooseSource(title))
            {
                selector.index = Math.Max(0, selector.items.IndexOf(stored));
                selector.UpdateUI();
            }
            else
            {
                var mic = Preferences.GetInt(MenuKeys.Mic);
                if (title != "Mic.")
                {
                    if (mic == 1) initializeAudioSourceFile();
                }
                else if (mic == 0) chooseAudioSourceMicAndApply();
                if (title == "Preset") playChosenSong();
                Choose(entry, title);
            }
        }
        else Choose(entry, title);

        if (paramName == "Fingers") initializeAutopilot(Sections["Autopilot"]["Fingers"]["current"]["value"].AsInt);
        if (sectionName == "Music") applyPlayerVisibility();
        showAndHideNewElements(paramName, title, sectionName);
        performUIFeedback();
    }

    /// <summary>
    /// Copies into the entry's "current" › "value" the value of every choice whose title is
    /// <paramref name="name"/>: the last match wins, and with none "current" › "value" stays.
    /// </summary>
    public void setValue(JsonNode entry, string name, bool copy)
    {
        foreach (var choice in entry["all"])
            if (MenuTexts.ListTitle(choice["name"]) == name)
                entry["current"]["value"] = copy ? choice["value"].Clone() : choice["value"];
    }

    void colorChanged(Vector4 color, SceneObject chooser)
    {
        var (_, sectionName, paramName) = RowOf(chooser);
        Sections[sectionName][paramName]["current"] = MenuTexts.ColorHex(color);
        Settings!.saveSettings();
    }

    void gradientChanged(int index, string paramName)
    {
        Log.Info("Gradient changed");
        Sections["Color"][paramName]["current"]["index"] = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Settings!.saveSettings();
    }

    /// <summary>Runs the command a button carries as its label.</summary>
    void buttonValueChanged(UiButton button)
    {
        var command = button.GetComponent<ButtonManager>()?.buttonText ?? "";
        var presets = Document["Presets"];
        // After the one-time preset move a fresh install holds null here, which selects nothing either.
        var current = presets["Choose ..."]["current"];
        var presetSelected = current.IsObject && current.ToString() != "{}";
        switch (command)
        {
            case "Load":
                if (presetSelected)
                {
                    loadPreset(null);
                    createMenuItems();
                }
                else notify("No preset", "No presets, please save a preset first!");
                break;
            case "Delete":
                if (presetSelected)
                {
                    deletePreset(presets["Choose ..."]["current"]);
                    createMenuItems();
                }
                else notify("No presets", "No preset to delete!");
                break;
            case "Export":
                if (presetSelected)
                {
                    exportPreset();
                    createMenuItems();
                }
                else notify("No preset", "No presets, please save a preset first!");
                break;
            case "Import":
                importPreset(null);
                createMenuItems();
                break;
            case "NDI": ShowPanel(ndiUI); break;
            case "Information": ShowPanel(ndiInfo); break;
            case "Exit": quitApplication(); break;
            case "Load image": pickImageFromGallery(); break;
            case "Reset image": resetImage(); break;
            case "Load file": loadFileFromFiles(); break;
            case "Load music":
                Log.Info("Button clicked");
                loadAudioClipFromItunes();
                break;
            case "Apply":
                if (Preferences.GetInt(MenuKeys.WallpaperHint) != 0) setWallpaper();
                else
                {
                    lwpLowQuality();
                    Preferences.SetInt(MenuKeys.WallpaperHint, 1);
                }
                break;
            case SettingsMigrations.RemoveWallpaperAction: removeWallpaper(); break;
            case "Random": toggleRandom(); break;
            case "Configure": ShowPanel(randomizeConfigure); break;
        }
        performUIFeedback();
    }

    /// <summary>Rerolls the sections random mode may change and, in the full app, shows the new values.</summary>
    public void toggleRandom()
    {
        Log.Info("Random lets go");
        createRandom();
        var reduced = Host.ActiveScene?.Name.Contains(Veloria.Settings.SettingsNames.ReducedScene, StringComparison.Ordinal) ?? false;
        if (!reduced && !Platform.Device.IsRunningAsWallpaper) createMenuItems();
    }

    // The entry's "current" takes the chosen title and, from the matching choice, its value.
    void Choose(JsonNode entry, string title)
    {
        entry["current"]["name"] = title;
        setValue(entry, title, false);
        Settings!.saveSettings();
    }

    // A control's parent is its row; the row names its section and, in "ParamName", its parameter.
    static (SceneObject Row, string SectionName, string ParamName) RowOf(SceneObject control)
    {
        var row = control.Parent ?? throw new InvalidOperationException("Control \"" + control.Name + "\" is not in a row");
        var section = row.GetComponent<SectionName>()?.sectionName ?? throw new InvalidOperationException("Row \"" + row.Name + "\" has no section name");
        return (row, section, row.ChildText("ParamName"));
    }

    static void ShowPanel(SceneObject? panel)
    {
        if (panel == null) return;
        if (panel.GetComponent<ShowHideController>() is { } controller) controller.Show();
        else panel.SetActive(true);
    }

    static void ShowOrHideAnimated(SceneObject? obj, bool show)
    {
        if (obj?.GetComponent<ShowHideController>() is { } controller)
        {
            if (show) controller.Show();
            else controller.Hide();
        }
        else obj?.SetActive(show);
    }
}
