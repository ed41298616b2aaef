using Veloria.Recording;

namespace Veloria.Menu;

public sealed partial class UIStateMachineFluid
{
    /// <summary>Takes the screenshots; set where the scene is built.</summary>
    public Screenshots? screenshots;

    /// <summary>Bound to the screenshot button: starts <see cref="Screenshots.TakeScreenshotAndSave"/>.</summary>
    public void takeScreenshot()
    {
        if (screenshots == null) Log.Error("Screenshot not possible: the scene has no screenshot component");
        else screenshots.takeScreenshot();
    }
}
