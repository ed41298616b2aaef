namespace Veloria.Menu.Toolkit;

/// <summary>A slider over the range 0 to 1.</summary>
public sealed class UiSlider : UiComponent
{
    float current;

    /// <summary>False shows the slider without letting it move (a parameter whose range is empty).</summary>
    public bool interactable = true;

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>The position; setting it moves the knob and tells no one.</summary>
    public float value
    {
        get => current;
        set => current = Clamp(value);
    }

    /// <summary>A person moved the knob to <paramref name="fraction"/>.</summary>
    public void Slide(float fraction)
    {
        if (!interactable) return;
        current = Clamp(fraction);
        onValueChanged.Invoke(current);
    }

    static float Clamp(float f) => float.IsNaN(f) ? 0 : Math.Clamp(f, 0, 1);

    protected internal override UiComponent Copy() => new UiSlider { value = value, interactable = interactable };
}
