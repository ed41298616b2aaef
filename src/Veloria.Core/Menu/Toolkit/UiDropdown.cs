namespace Veloria.Menu.Toolkit;

/// <summary>A list of texts of which one is chosen; it opens into the whole list to choose from.</summary>
public sealed class UiDropdown : UiComponent
{
    public readonly List<string> options = [];

    /// <summary>The chosen position; −1 when nothing is chosen.</summary>
    public int value = -1;

    /// <summary>Whether the list is open now (set by whoever draws it).</summary>
    public bool expanded;

    /// <summary>Raised when a person chooses, with the new position.</summary>
    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The text on show, or "" when nothing is chosen.</summary>
    public string CurrentText => value >= 0 && value < options.Count ? options[value] : "";

    public void ClearOptions()
    {
        options.Clear();
        value = -1;
    }

    public void AddOptions(IEnumerable<string> texts) => options.AddRange(texts);

    /// <summary>The position was set by code; keeps it within the options.</summary>
    public void RefreshShownValue()
    {
        if (value >= options.Count) value = options.Count - 1;
    }

    /// <summary>A person chose the option at <paramref name="position"/>.</summary>
    public void Choose(int position)
    {
        expanded = false;
        if (position < 0 || position >= options.Count) return;
        value = position;
        onValueChanged.Invoke(value);
    }

    protected internal override UiComponent Copy()
    {
        var copy = new UiDropdown { value = value };
        copy.options.AddRange(options);
        return copy;
    }
}
