using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>
/// The five tutorial panels. Each panel's own buttons hide it and ask for the next one, which follows a
/// moment later so the two fades do not overlap.
/// </summary>
public sealed class Tutorial : UiComponent
{
    public const string ObjectName = "Tutorial";
    public const float StepDelay = 0.15f;

    public SceneObject? tut1, tut2, tut3, tut4, tut5;

    public void StartTut() => Show(tut1);

    /// <summary>Shows panel <paramref name="step"/> (2 to 5) after a short delay; any other number does nothing.</summary>
    public void showNextTut(int step)
    {
        Action? next = step switch
        {
            2 => showTut2,
            3 => showTut3,
            4 => showTut4,
            5 => showTut5,
            _ => null,
        };
        if (next != null) Invoke("showTut" + step, StepDelay, next);
    }

    public void showTut2() => Show(tut2);
    public void showTut3() => Show(tut3);
    public void showTut4() => Show(tut4);
    public void showTut5() => Show(tut5);

    static void Show(SceneObject? panel)
    {
        if (panel?.GetComponent<ShowHideController>() is { } controller) controller.Show();
        else panel?.SetActive(true);
    }

    protected internal override UiComponent Copy() => new Tutorial();
}
