using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>Shows dialogs in the one modal window on its object ("Modal").</summary>
public sealed class ModalDialogues : UiComponent
{
    public const string ObjectName = "Modal";

    ModalWindowManager Window => GetComponent<ModalWindowManager>() ?? throw new InvalidOperationException("The modal object has no modal window");

    /// <summary>
    /// Opens the window with these texts. The actions belong to this showing only: the next dialog starts
    /// without them, so confirming a later dialog can never repeat an earlier one's action.
    /// </summary>
    public void showDialog(string title, string text, string cancelLabel, string confirmLabel, Action? onConfirm = null, Action? onCancel = null)
    {
        var window = Window;
        window.titleText = title;
        window.descriptionText = text;
        window.cancelText = cancelLabel;
        window.confirmText = confirmLabel;
        window.UpdateUI();
        window.onConfirm.RemoveAllListeners();
        window.onCancel.RemoveAllListeners();
        if (onConfirm != null) window.onConfirm.AddListener(onConfirm);
        if (onCancel != null) window.onCancel.AddListener(onCancel);
        window.UpdateUI();
        window.OpenWindow();
    }

    /// <summary>The dialog host of the loaded scenes, found by its object name.</summary>
    public static ModalDialogues? Find(EngineHost host) =>
        host.Find(ObjectName, includeInactive: true)?.GetComponent<ModalDialogues>();

    protected internal override UiComponent Copy() => new ModalDialogues();
}
