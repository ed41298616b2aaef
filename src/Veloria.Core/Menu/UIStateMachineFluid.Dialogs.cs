namespace Veloria.Menu;

// The click feedback of the handlers and the dialog they open.
public sealed partial class UIStateMachineFluid
{
    void performUIFeedback() => RequireComponent<UIFeedback>().performUIFeedback();

    void lwpLowQuality() => ModalDialogues.Find(Host)?.lwpLowQuality();

    /// <summary>Sets the app as the live wallpaper; the wallpaper dialog's confirm button reaches it.</summary>
    public void SetWallpaper() => setWallpaper();
}
