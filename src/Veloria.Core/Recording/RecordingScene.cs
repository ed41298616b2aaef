using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Settings;

namespace Veloria.Recording;

/// <summary>Builds the object "Recorder" (result-image tap, recorder, screenshots) and binds the menu's buttons to it.</summary>
public static class RecordingScene
{
    public const string IndicatorName = "RecBtn";

    /// <summary>The section of the switches that show the screenshot and the record button.</summary>
    public const string ButtonSection = "Others";

    public static Recorder Build(Scene scene, NavierStokesSettings settings, UIStateMachineFluid menu)
    {
        var holder = scene.CreateObject(Recorder.ObjectName);
        holder.SetActive(false);
        holder.AddComponent<ResultImageTap>();
        var screenshots = holder.AddComponent<Screenshots>();
        var recorder = holder.AddComponent<Recorder>();
        recorder.Settings = settings;
        holder.SetActive(true);

        menu.screenshots = screenshots;
        menu.screenshotButton?.GetComponent<UiButton>()?.onClick.AddListener(menu.takeScreenshot);
        menu.screenshotButton?.AddComponent(new FloatingButtonSwitch { settings = settings, section = ButtonSection, name = "Screenshot button" });
        if (menu.recordButton is { } button)
        {
            // The red dot of the button is the indicator that blinks while a recording runs.
            var indicator = button.CreateChild(IndicatorName);
            indicator.SetActive(false);
            indicator.AddComponent(new UiImage());
            recorder.recBtn = indicator.AddComponent(new Blinking());
            indicator.SetActive(true);
            button.GetComponent<UiButton>()?.onClick.AddListener(recorder.StartRecording);
            button.AddComponent(new FloatingButtonSwitch { settings = settings, section = ButtonSection, name = "Record button" });
        }
        return recorder;
    }
}
