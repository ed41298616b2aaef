using System.Numerics;
using Veloria.Engine;
using Veloria.Json;
using Veloria.Menu.Toolkit;
using Veloria.Settings;
using Veloria.Settings.Parameters;

namespace Veloria.Menu;

// Where a change made in the menu reaches the settings document and the running app.
public sealed partial class UIStateMachineFluid
{
    // A row's control hands its parameter the new value; what the value sets going is the parameter's
    // subscribers' (the autopilot, the sound input, the targets, the floating buttons), not the menu's.
    void sliderValueChanged(SceneObject row, FloatParameter parameter, UiSlider slider)
    {
        parameter.Set(parameter.At(slider.value));
        if (row.Child<UiText>("ParamValue") is { } label) label.text = MenuTexts.SliderValue(parameter.Value);
    }

    void toggleValueChanged(BoolParameter parameter, UiToggle toggle)
    {
        var state = toggle.isOn;
        parameter.Set(state);
        performUIFeedback();
        showAndHideNewElements(parameter.Name, state, parameter.Section);
    }

    void dropdownValueChanged(ChoiceParameter parameter, HorizontalSelector selector)
    {
        var title = selector.CurrentTitle;
        if (!parameter.Set(title))
        {
            // Refused (the sound input while recording, a source this system cannot hear): the row shows the stored choice again.
            selector.index = Math.Max(0, selector.items.IndexOf(parameter.Title));
            selector.UpdateUI();
        }
        showAndHideNewElements(parameter.Name, title, parameter.Section);
        performUIFeedback();
    }

    void colorChanged(ColorParameter parameter, Vector4 color) => parameter.Set(MenuTexts.ColorHex(color));

    void gradientChanged(PictureParameter parameter, int index)
    {
        Log.Info("Gradient changed");
        parameter.Set(index);
    }

    /// <summary>Runs the command a button carries as its label.</summary>
    void buttonValueChanged(UiButton button)
    {
        var command = button.RequireComponent<ButtonManager>().buttonText;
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
        // Without an active scene this is false, so the menu is then rebuilt unless the app runs
        // as the wallpaper.
        var reduced = Host.ActiveScene?.Name.Contains(Veloria.Settings.SettingsNames.ReducedScene, StringComparison.Ordinal) ?? false;
        if (!reduced && !Platform.Device.IsRunningAsWallpaper) createMenuItems();
    }

    static void ShowPanel(SceneObject? panel)
    {
        if (panel == null) return;
        // A card fades in through its controller; a plain panel is only switched on.
        if (panel.GetComponent<ShowHideController>() is { } controller) controller.Show();
        else panel.SetActive(true);
    }
}
