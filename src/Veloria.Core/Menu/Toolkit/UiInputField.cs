namespace Veloria.Menu.Toolkit;

/// <summary>A one-line text input with a save action (the Enter key or its save button).</summary>
public sealed class UiInputField : UiComponent
{
    public string text = "";
    public string placeholder = "";
    public int characterLimit = 64;

    public UiEvent<string> onValueChanged { get; } = new();
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>A person changed the text to <paramref name="typed"/>; longer texts are cut at the limit.</summary>
    public void Type(string typed)
    {
        text = characterLimit > 0 && typed.Length > characterLimit ? typed[..characterLimit] : typed;
        onValueChanged.Invoke(text);
    }

    /// <summary>A person asked to save what they typed.</summary>
    public void Submit() => onSubmit.Invoke(text);

    protected internal override UiComponent Copy() => new UiInputField { text = text, placeholder = placeholder, characterLimit = characterLimit };
}
