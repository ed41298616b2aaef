namespace Veloria.Menu.Toolkit;

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : UiComponent
{
    public bool isOn;

    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>A person flipped the switch.</summary>
    public void Click()
    {
        isOn = !isOn;
        onValueChanged.Invoke(isOn);
    }

    protected internal override UiComponent Copy() => new UiToggle { isOn = isOn };
}

/// <summary>
/// Lets the switch slide between its states. Rows enable it only after writing the initial state, so a
/// freshly built row does not animate into place.
/// </summary>
public sealed class SwitchAnimation : UiComponent
{
    protected internal override UiComponent Copy() => new SwitchAnimation();
}
