namespace Veloria.Menu.Toolkit;

/// <summary>An indicator that flips between invisible and fully visible every half second while it blinks, and stays visible otherwise.</summary>
public sealed class Blinking : UiComponent
{
    public const float Interval = 0.5f;

    public bool isBlinking;

    /// <summary>False while a start or stop waits for the next frame.</summary>
    public bool triggered = true;

    protected internal override void Start()
    {
        isBlinking = false;
        triggered = true;
    }

    public void startBlink()
    {
        isBlinking = true;
        triggered = false;
    }

    public void stopBlink()
    {
        isBlinking = false;
        triggered = false;
    }

    protected internal override void Update()
    {
        if (triggered) return;
        triggered = true;
        if (isBlinking)
        {
            blink();
            return;
        }
        CancelInvoke(nameof(blink));
        var image = RequireComponent<UiImage>();
        image.color = image.color with { W = 1 };
    }

    void blink()
    {
        var image = RequireComponent<UiImage>();
        image.color = image.color with { W = image.color.W == 1 ? 0 : 1 };
        Invoke(nameof(blink), Interval, blink);
    }

    protected internal override UiComponent Copy() => new Blinking();
}
