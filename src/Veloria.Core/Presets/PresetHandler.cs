using Veloria.Engine;
using Veloria.Platform;
using Veloria.UserInterface;

namespace Veloria.Presets;

/// <summary>
/// Receives exchange files opened with the app through the system's file association: it imports and loads
/// the preset at once. Files dropped on the window come through <see cref="Drops.FileDrops"/>.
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

    public void FileActivatedHandler(ActivatedFile file)
    {
        Log.Info("Opened with the app: " + file.Name);
        RequireComponent<PresetExchange>().loadPresetStream(file.Content);
    }
}
