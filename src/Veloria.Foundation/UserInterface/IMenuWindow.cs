namespace Veloria.UserInterface;

/// <summary>The menu's window on its canvas, as the window manager asks it whether Escape is the menu's.</summary>
public interface IMenuWindow
{
    bool isOpen { get; }
}
