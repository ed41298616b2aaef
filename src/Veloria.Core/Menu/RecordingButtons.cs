using Veloria.Menu.Toolkit;
using Veloria.Recording;

namespace Veloria.Menu;

/// <summary>Binds the menu's screenshot and record buttons to the recorder that <see cref="RecordingScene"/> built.</summary>
public static class RecordingButtons
{
    public const string IndicatorName = "RecBtn";

    /// <summary>The section of the switches that show the screenshot and the record button.</summary>
    public const string ButtonSection = "Others";

    public static void Bind(UIStateMachineFluid menu, Recorder recorder)
    {
        menu.screenshots = recorder.RequireComponent<Screenshots>();
        menu.screenshotButton?.RequireComponent<UiButton>().onClick.AddListener(menu.takeScreenshot);
        menu.screenshotButton?.AddComponent(new FloatingButtonSwitch { settings = menu.Settings, section = ButtonSection, name = "Screenshot button" });
        if (menu.recordButton is { } button)
        {
            // The red dot of the button is the indicator that blinks while a recording runs.
            var indicator = button.CreateChild(IndicatorName);
            indicator.SetActive(false);
            indicator.AddComponent(new UiImage());
            recorder.recBtn = indicator.AddComponent(new Blinking());
            indicator.SetActive(true);
            button.RequireComponent<UiButton>().onClick.AddListener(recorder.StartRecording);
            button.AddComponent(new FloatingButtonSwitch { settings = menu.Settings, section = ButtonSection, name = "Record button" });
        }
    }
}
