namespace Veloria.Menu.Toolkit;

/// <summary>Something to press.</summary>
public sealed class UiButton : UiComponent
{
    public bool interactable = true;

    /// <summary>The button its panel suggests; the platform gives it the strongest look.</summary>
    public bool primary;

    public UiEvent onClick { get; } = new();

    /// <summary>A person pressed the button; a button that is not interactable ignores it.</summary>
    public void Click()
    {
        if (interactable) onClick.Invoke();
    }

    protected internal override UiComponent Copy() => new UiButton { interactable = interactable, primary = primary };
}

/// <summary>Holds a button's label; the command of a menu button is its label.</summary>
public sealed class ButtonManager : UiComponent
{
    public string buttonText = "";

    /// <summary>The label was changed by code.</summary>
    public void UpdateUI() { }

    protected internal override UiComponent Copy() => new ButtonManager { buttonText = buttonText };
}
