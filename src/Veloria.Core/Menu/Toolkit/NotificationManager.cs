namespace Veloria.Menu.Toolkit;

/// <summary>
/// Toasts: each opened notification slides in, stays a few seconds and slides out; notifications opened
/// meanwhile wait their turn in order.
/// </summary>
public sealed class NotificationManager : UiComponent
{
    public const float SlideSeconds = 0.3f;
    public const float ShownSeconds = 3f;

    readonly Queue<Toast> waiting = new();

    public string title = "";
    public string description = "";

    public readonly record struct Toast(string Title, string Text);

    /// <summary>The toast on screen, if any.</summary>
    public Toast? Current { get; private set; }

    /// <summary>Seconds the current toast has been on screen.</summary>
    public float Age { get; private set; }

    public IReadOnlyCollection<Toast> Waiting => waiting;

    /// <summary>How far the current toast has slid in: 0 outside the screen, 1 fully in.</summary>
    public float Slide
    {
        get
        {
            if (Current == null) return 0;
            var leaving = SlideSeconds + ShownSeconds;
            if (Age < SlideSeconds) return Age / SlideSeconds;
            if (Age < leaving) return 1;
            return Math.Max(0, 1 - (Age - leaving) / SlideSeconds);
        }
    }

    /// <summary>The texts were changed by code.</summary>
    public void UpdateUI() { }

    /// <summary>Queues the current title and description; the first in the queue shows at once.</summary>
    public void OpenNotification()
    {
        waiting.Enqueue(new Toast(title, description));
        if (Current == null) ShowNext();
    }

    protected internal override void Update()
    {
        if (Current == null) return;
        Age += Time.DeltaTime;
        if (Age >= ShownSeconds + 2 * SlideSeconds) ShowNext();
    }

    void ShowNext()
    {
        Age = 0;
        Current = waiting.Count > 0 ? waiting.Dequeue() : null;
    }

    protected internal override UiComponent Copy() => new NotificationManager();
}
