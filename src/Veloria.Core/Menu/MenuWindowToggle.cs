using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Platform;
using Veloria.UserInterface;

namespace Veloria.Menu;

/// <summary>Opens and closes the menu window: the floating menu button, or the keys M and Escape.</summary>
public sealed class MenuWindowToggle : UiComponent, IMenuWindow
{
    public static readonly string[] ToggleKeys = ["M", "Escape"];

    public SceneObject? menuWindow;
    public SceneObject? menuButton;

    ShowHideController? Window => menuWindow?.GetComponent<ShowHideController>();

    public bool isOpen => Window is { isShown: true } window && window.GameObject.ActiveSelf;

    protected internal override void Awake() => menuButton?.GetComponent<UiButton>()?.onClick.AddListener(toggle);

    public void open() => Window?.Show();

    public void close() => Window?.Hide();

    public void toggle()
    {
        if (isOpen) close();
        else open();
    }

    protected internal override void Update()
    {
        foreach (var e in Platform.Input.FrameEvents)
            if (e is { Type: InputEventType.Key, KeyDown: true } && ToggleKeys.Contains(e.Key, StringComparer.OrdinalIgnoreCase))
            {
                // In full screen with the menu closed, Escape leaves full screen instead.
                if (e.Key.Equals("Escape", StringComparison.OrdinalIgnoreCase) && Services.Window.FullScreenManager.TakesEscape(Host)) continue;
                toggle();
            }
    }

    protected internal override UiComponent Copy() => new MenuWindowToggle();
}
