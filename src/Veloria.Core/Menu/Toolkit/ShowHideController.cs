namespace Veloria.Menu.Toolkit;

/// <summary>
/// Shows and hides a panel with a short fade. Activating the object counts as showing it and deactivating as
/// hiding it at once, so code that only switches the object on and off still gets a consistent panel.
/// </summary>
public sealed class ShowHideController : UiComponent
{
    /// <summary>Seconds of the fade in either direction.</summary>
    public const float Duration = 0.2f;

    /// <summary>Where the panel is heading: shown or hidden.</summary>
    public bool isShown;

    /// <summary>How far the fade has come, from 0 (hidden) to 1 (shown); the platform draws with it.</summary>
    public float visibility;

    public void Show()
    {
        isShown = true;
        GameObject.SetActive(true);
    }

    /// <summary>Fades out, then deactivates the object.</summary>
    public void Hide()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            isShown = false;
            visibility = 0;
            GameObject.SetActive(false);
            return;
        }
        isShown = false;
    }

    /// <summary>Puts the panel in a state without a fade, as the scene starts.</summary>
    public void SetAtOnce(bool shown)
    {
        isShown = shown;
        visibility = shown ? 1 : 0;
        GameObject.SetActive(shown);
    }

    protected internal override void OnEnable() => isShown = true;

    protected internal override void OnDisable()
    {
        isShown = false;
        visibility = 0;
    }

    protected internal override void Update()
    {
        var step = Time.DeltaTime / Duration;
        if (isShown)
        {
            visibility = Math.Min(1, visibility + step);
            return;
        }
        visibility = Math.Max(0, visibility - step);
        if (visibility <= 0) GameObject.SetActive(false);
    }

    protected internal override UiComponent Copy() => new ShowHideController();
}
