namespace Veloria.UserInterface;

/// <summary>
/// The menu as the features see it: they change the document themselves and then ask the menu to show it.
/// </summary>
public interface IMenuView
{
    /// <summary>The menu's canvas, the object that carries the menu host.</summary>
    public const string ObjectName = "Canvas";

    /// <summary>Rebuilds the rows from the document, after a change made outside the menu.</summary>
    void createMenuItems();

    void showLoadingIcon();

    void hideLoadingIcon();

    /// <summary>The random button's reroll: the sections random mode may change, then the menu shows them.</summary>
    void toggleRandom();
}
