namespace Veloria.Menu.Toolkit;

/// <summary>A list of titles shown one at a time, stepped with its "Prev" and "Next" arrows; it wraps at both ends.</summary>
public sealed class HorizontalSelector : UiComponent
{
    public readonly List<string> items = [];
    public int index;
    public int defaultIndex;

    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The title on show, or "" when the list is empty.</summary>
    public string CurrentTitle => index >= 0 && index < items.Count ? items[index] : "";

    /// <summary>The position was changed by code; redraws show the title at <see cref="index"/>.</summary>
    public void UpdateUI()
    {
        if (items.Count == 0) index = 0;
        else index = Math.Clamp(index, 0, items.Count - 1);
    }

    public void Prev() => Select(index < 1 ? items.Count - 1 : index - 1);

    public void Next() => Select(index < items.Count - 1 ? index + 1 : 0);

    /// <summary>A person picked the title at <paramref name="position"/>.</summary>
    public void Select(int position)
    {
        if (items.Count == 0 || position < 0 || position >= items.Count) return;
        index = position;
        onValueChanged.Invoke(index);
    }

    protected internal override UiComponent Copy()
    {
        var copy = new HorizontalSelector { index = index, defaultIndex = defaultIndex };
        copy.items.AddRange(items);
        return copy;
    }
}
