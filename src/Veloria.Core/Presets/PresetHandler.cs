using Veloria.Engine;
using Veloria.Menu;
using Veloria.Platform;

namespace Veloria.Presets;

/// <summary>
/// Receives exchange files from outside the menu: files opened with the app through the system's file
/// association, and ".veloria" files dropped on the window. Both import and load the preset at once.
/// </summary>
public sealed class PresetHandler : Component
{
    IFileAssociation? subscribed;

    protected internal override void Start()
    {
        subscribed = Platform.FileAssociation;
        if (subscribed != null) subscribed.FileActivated += FileActivatedHandler;
    }

    protected internal override void OnDestroy()
    {
        if (subscribed != null) subscribed.FileActivated -= FileActivatedHandler;
        subscribed = null;
    }

    protected internal override void Update()
    {
        foreach (var e in Platform.Input.FrameEvents)
        {
            // Other kinds of dropped files belong to other features (pictures, music).
            if (e.Type == InputEventType.FileDropped && e.Path.EndsWith(PresetExchange.Extension, StringComparison.OrdinalIgnoreCase))
                Menu?.importPreset(e.Path);
        }
    }

    public void FileActivatedHandler(ActivatedFile file)
    {
        Log.Info("Opened with the app: " + file.Name);
        Menu?.loadPresetStream(file.Content);
    }

    UIStateMachineFluid? Menu => Host.Find(UIStateMachineFluid.CanvasName)?.GetComponent<UIStateMachineFluid>();
}
