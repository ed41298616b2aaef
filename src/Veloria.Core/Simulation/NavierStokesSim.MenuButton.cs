namespace Veloria.Simulation;

// The floating menu button: hidden while the fluid is touched, back when the screen is left alone.
public sealed partial class NavierStokesSim
{
    /// <summary>How long the screen must stay untouched before the menu button comes back.</summary>
    const float MenuButtonDelay = 1.25f;

    internal void hideMenu() => menuButton?.SetActive(false);

    internal void showMenuNoInput() => menuButton?.SetActive(true);

    /// <summary>
    /// One fixed step of the automatic showing and hiding (with "Tap menu" off): untouched, the button is due
    /// again after <see cref="MenuButtonDelay"/>; a touch of the fluid hides it at once; a touch of the menu changes nothing.
    /// </summary>
    internal void updateMenuButton(int fingers, bool fingerOverUi)
    {
        if (Solver.TapMenu) return;
        if (fingers == 0)
        {
            Invoke(nameof(showMenuNoInput), MenuButtonDelay, showMenuNoInput);
        }
        else if (!fingerOverUi)
        {
            CancelInvoke(nameof(showMenuNoInput));
            hideMenu();
        }
    }
}
