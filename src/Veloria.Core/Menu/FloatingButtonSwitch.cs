using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Settings;
using Veloria.Settings.Parameters;

namespace Veloria.Menu;

/// <summary>
/// A floating button beside the menu shown while its switch is on ("Others" › "Screenshot button" and
/// "Record button", "Random" › "Random button"): hidden at once from the first frame while the switch is off,
/// sliding in or out when a person flips it. The feature that owns the button puts this on it.
/// </summary>
public sealed class FloatingButtonSwitch : Component
{
    public NavierStokesSettings? settings;

    public string section = "", name = "";

    protected internal override void Start()
    {
        if (settings == null) return;
        var shown = settings.Parameters.Bool(section, name);
        if (!shown.Value) HideAtOnce();
        shown.Edited += () => Slide(shown.Value);
    }

    void HideAtOnce()
    {
        if (GetComponent<ShowHideController>() is { } controller) controller.SetAtOnce(false);
        else GameObject.SetActive(false);
    }

    void Slide(bool show)
    {
        if (GetComponent<ShowHideController>() is { } controller)
        {
            if (show) controller.Show();
            else controller.Hide();
        }
        else GameObject.SetActive(show);
    }
}
