namespace Veloria.Platform;

/// <summary>
/// The drawn menu as the rest of the app sees it. The menu tree lives in the core; the platform draws it and
/// knows where it ended up on screen, so it answers which pointers belong to the menu and not to the fluid.
/// </summary>
public interface IUiToolkit
{
    /// <summary>
    /// True when the point, in window pixels with the origin top left, lies on a visible part of the menu as it
    /// was last drawn: the open window, the floating buttons, a notification, an open dialog or picker.
    /// </summary>
    bool IsOverUi(float x, float y);

    /// <summary>
    /// True while the pointer (<see cref="InputEvent.Id"/>) is held after going down on the menu: its moves and
    /// its release belong to the menu even where they leave it, as a drag of a slider does.
    /// </summary>
    bool IsPointerOverUi(int pointerId);
}
