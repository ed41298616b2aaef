using System.Collections;
using Veloria.Engine;
using Veloria.Menu.Toolkit;
using Veloria.Settings;

namespace Veloria.Menu;

/// <summary>
/// Collapses and expands a section under its heading: the rows shrink away and fade out, or grow back with a
/// bounce and fade in. Whether the section is open lives in the settings document ("show" + the section), so
/// it survives tab switches and restarts.
/// </summary>
public sealed class ExpandHide : UiComponent
{
    /// <summary>Seconds a row takes to grow, shrink or fade.</summary>
    public const float Duration = 0.25f;

    /// <summary>The arrow's turn: down while the section is open, to the right while it is closed.</summary>
    public const float OpenArrow = -90, ClosedArrow = 0;

    public NavierStokesSettings? configManager;

    /// <summary>True while the section is expanded.</summary>
    public bool state = true;

    /// <summary>A click on the heading: the section flips, and the document with the new flag is stored.</summary>
    public void toggleHideShow()
    {
        state = !state;
        var settings = configManager ?? throw new InvalidOperationException("The heading has no settings");
        settings.settingsObj["show" + GameObject.ChildText("HeadingText")] = state;
        // Only the flag changed: nothing needs to reach the simulation, so the document is only stored.
        settings.storeDocument();
        setContent(state, false);
    }

    /// <summary>
    /// Shows (<paramref name="val"/> true) or hides the section's rows: at once when <paramref name="initial"/>,
    /// otherwise animated. Rows whose conditions hid them when the menu was built stay hidden.
    /// </summary>
    public void setContent(bool val, bool initial)
    {
        if (GameObject.FindChild("Image")?.GetComponent<UiRect>() is { } arrow) arrow.rotation = state ? OpenArrow : ClosedArrow;
        var panel = GameObject.Parent;
        if (panel == null) return;
        // A click while the previous one still animates would otherwise leave two routines fighting over each
        // row, and the older collapse would switch rows off after the newer expand had shown them.
        StopAllRoutines();
        foreach (var child in panel.Children.ToArray())
        {
            if (child == GameObject || child.Name.Contains("Heading", StringComparison.Ordinal)) continue;
            if (val && (child.GetComponent<UIConditionalShowingHelper>() is not { } helper || helper.isVisible)) child.SetActive(true);
            var full = FullHeight(child);
            var height = val ? full : 0;
            var alpha = val ? 1f : 0f;
            if (initial)
            {
                if (child.GetComponent<LayoutElement>() is { } layout) layout.preferredHeight = height;
                if (child.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
                if (!val) child.SetActive(false);
            }
            else
            {
                StartRoutine(EasePosition(child, val ? 0 : full, height, Duration, Easing.BounceEaseInOut));
                StartRoutine(EaseTrans(child, val ? 0 : 1, alpha, Duration, Easing.Linear));
            }
        }
    }

    /// <summary>The height a row has in an open section: the gallery and background rows are taller.</summary>
    public static float FullHeight(SceneObject row) =>
        row.Name.Contains("Background", StringComparison.Ordinal) || row.Name.Contains("PresetChooser", StringComparison.Ordinal)
            ? MenuCanvas.GalleryHeight
            : MenuCanvas.RowHeight;

    /// <summary>
    /// Moves a row's preferred height from <paramref name="start"/> to <paramref name="end"/>, one step a frame,
    /// along <paramref name="ease"/> (an overshooting curve overshoots the height too); a row that ends at
    /// height 0 is switched off.
    /// </summary>
    public static IEnumerator EasePosition(SceneObject obj, float start, float end, float duration, EaseCurve ease)
    {
        var layout = obj.GetComponent<LayoutElement>();
        for (var t = 0f; t < duration; t += obj.Host.Time.DeltaTime)
        {
            if (layout != null) layout.preferredHeight = start + (end - start) * ease(t, duration);
            yield return null;
        }
        if (layout != null) layout.preferredHeight = end;
        if (end == 0) obj.SetActive(false);
    }

    /// <summary>Fades a row's opacity from <paramref name="start"/> to <paramref name="end"/> along <paramref name="ease"/>.</summary>
    public static IEnumerator EaseTrans(SceneObject obj, float start, float end, float duration, EaseCurve ease)
    {
        var group = obj.GetComponent<CanvasGroup>();
        for (var t = 0f; t < duration; t += obj.Host.Time.DeltaTime)
        {
            if (group != null) group.alpha = start + (end - start) * ease(t, duration);
            yield return null;
        }
        if (group != null) group.alpha = end;
    }

    protected internal override UiComponent Copy() => new ExpandHide { configManager = configManager, state = state };
}
