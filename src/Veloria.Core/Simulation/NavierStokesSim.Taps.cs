using Veloria.Menu.Toolkit;
using Veloria.Platform;

namespace Veloria.Simulation;

// Taps: a splash each, an explosion for a triple tap, and with "Tap menu" the menu button on a double tap.
public sealed partial class NavierStokesSim
{
    /// <summary>Seconds a triple tap must wait after the last explosion before it sets off another.</summary>
    const float ExplosionGuard = 0.75f;

    /// <summary>How long a menu button shown by a double tap stays before it hides itself.</summary>
    const float TapMenuShowSeconds = 2.5f;

    /// <summary>Bound to the finger tracker's taps while the simulation is live.</summary>
    internal void tap(Finger finger)
    {
        if (finger.TapCount != 3)
        {
            Splat(finger, SplatSplash, autopilot: false);
        }
        else if (timeBetweenBigExplosions > ExplosionGuard)
        {
            timeBetweenBigExplosions = 0;
            initialSplat(sound: true);
        }

        if (finger.TapCount == 2 && Solver.TapMenu && !IsReducedMode) toggleMenuButton();
    }

    void toggleMenuButton()
    {
        if (menuButton == null) return;
        var controller = menuButton.RequireComponent<ShowHideController>();
        if (controller.isShown && menuButton.ActiveSelf)
        {
            hideMenu();
            return;
        }
        controller.Show();
        CancelInvoke(nameof(hideMenu));
        Invoke(nameof(hideMenu), TapMenuShowSeconds, hideMenu);
    }

    protected internal override void OnEnable()
    {
        if (Platform.Fingers is { } fingers) fingers.Tapped += tap;
    }

    protected internal override void OnDisable()
    {
        if (Platform.Fingers is { } fingers) fingers.Tapped -= tap;
    }
}
