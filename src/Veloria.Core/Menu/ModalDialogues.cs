using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.UserInterface;

namespace Veloria.Menu;

/// <summary>Shows the app's dialogs in the one modal window on its object ("Modal").</summary>
public sealed class ModalDialogues : UiComponent, IDialogs
{
    public const string ObjectName = IDialogs.ObjectName;

    /// <summary>Every dialog by its operation's name, for scripted runs and checks.</summary>
    public static readonly IReadOnlyDictionary<string, Action<ModalDialogues>> Dialogs = new Dictionary<string, Action<ModalDialogues>>
    {
        [nameof(AnimateButStopped)] = d => d.AnimateButStopped(),
        [nameof(musicFormatHint)] = d => d.musicFormatHint(),
        [nameof(micPermissons)] = d => d.micPermissons(),
        [nameof(lwpLowQuality)] = d => d.lwpLowQuality(),
        [nameof(warningRecording)] = d => d.warningRecording(),
        [nameof(authHintMusic)] = d => d.authHintMusic(),
    };

    ModalWindowManager Window => RequireComponent<ModalWindowManager>();

    /// <summary>
    /// Only "IGNORE" stores the hint flag; "GOT IT" just closes the window.
    /// </summary>
    public void AnimateButStopped() =>
        showDialog("Scene freezed",
            "You enabled an animation parameter but the hole scene is freezed. Make sure to click the \"Play\" button on the top right side to unfreeze. ",
            "IGNORE", "GOT IT", onCancel: () => Platform.Preferences.SetInt(MenuKeys.AnimateButStoppedHint, 1));

    public void musicFormatHint() =>
        showDialog("File formats", "The following file formats are supported: \n- mp3, ogg, wav", "CANCEL", "GOT IT");

    public void micPermissons() =>
        showDialog("Microphone permission",
            "In order to use the microphone as audio source, please allow Veloria to use the microphone. This can be done in your system's sound or privacy settings.",
            "CANCEL", "GOT IT");

    public void lwpLowQuality() =>
        showDialog("LWP Quality",
            "We recommend choosing \"Low\" quality when setting live wallpaper. When you change settings, you have to reapply the live wallpaper.",
            "CANCEL", "APPLY!", onConfirm: () => Host.Require(UIStateMachineFluid.CanvasName).RequireComponent<UIStateMachineFluid>().SetWallpaper());

    public void warningRecording() =>
        showDialog("Not valid",
            "Sorry - changing this is not possible while recording! Please stop recording before chaning to another audio source. ",
            "CANCEL", "GOT IT");

    public void authHintMusic() =>
        showDialog("Check permissions!",
            "Veloria is not allowed to read this file. Check that your user may read it, or choose another one.",
            "CANCEL", "GOT IT");

    /// <summary>
    /// Opens the window with these texts. The actions belong to this showing only: the next dialog starts
    /// without them, so confirming a later dialog can never repeat an earlier one's action.
    /// </summary>
    public void showDialog(string title, string text, string cancelLabel, string confirmLabel, Action? onConfirm = null, Action? onCancel = null)
    {
        // With one window for all dialogs, a dialog shown while another is open replaces its texts
        // and actions, and the earlier one is neither confirmed nor cancelled.
        var window = Window;
        window.titleText = title;
        window.descriptionText = text;
        window.cancelText = cancelLabel;
        window.confirmText = confirmLabel;
        window.UpdateUI();
        // The window does not clear its listeners after a press. Without this step, "GOT IT" in
        // musicFormatHint would still call SetWallpaper after lwpLowQuality had been shown.
        window.onConfirm.RemoveAllListeners();
        window.onCancel.RemoveAllListeners();
        if (onConfirm != null) window.onConfirm.AddListener(onConfirm);
        if (onCancel != null) window.onCancel.AddListener(onCancel);
        window.UpdateUI();
        // Opened last, so the texts and actions are in place before a button can be pressed.
        window.OpenWindow();
    }

    /// <summary>The dialog host of the loaded scenes, found by its object name.</summary>
    public static ModalDialogues? Find(EngineHost host) =>
        host.Find(ObjectName, includeInactive: true)?.GetComponent<ModalDialogues>();

    /// <summary>
    /// There is no state to carry over, as the copy finds the window on its own object.
    /// </summary>
    protected internal override UiComponent Copy() => new ModalDialogues();
}
