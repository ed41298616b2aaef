namespace Veloria.Menu.Toolkit;

/// <summary>
/// The one modal window: a title, a text and two buttons. Pressing a button closes the window and raises
/// its event; the events belong to whoever opened the window last and set them up.
/// </summary>
public sealed class ModalWindowManager : UiComponent
{
    public string titleText = "";
    public string descriptionText = "";
    public string cancelText = "";
    public string confirmText = "";

    public UiEvent onConfirm { get; } = new();
    public UiEvent onCancel { get; } = new();

    ShowHideController Controller => RequireComponent<ShowHideController>();

    public bool isOn => GameObject.ActiveSelf && Controller.isShown;

    /// <summary>The texts were changed by code.</summary>
    public void UpdateUI() { }

    public void OpenWindow() => Controller.Show();

    public void CloseWindow() => Controller.Hide();

    /// <summary>A person pressed the confirm button.</summary>
    public void Confirm() => Press(onConfirm);

    /// <summary>A person pressed the cancel button.</summary>
    public void Cancel() => Press(onCancel);

    void Press(UiEvent pressed)
    {
        if (!isOn) return;
        CloseWindow();
        pressed.Invoke();
    }

    protected internal override UiComponent Copy() => new ModalWindowManager();
}
