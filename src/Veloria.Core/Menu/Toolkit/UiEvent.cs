namespace Veloria.Menu.Toolkit;

/// <summary>The change event of a control. Raised only by what a person does with the control, never by code setting its value.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; a throwing listener stops the rest and reaches the caller.</summary>
    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray()) listener(value);
    }
}

/// <summary>An event without an argument, such as a click.</summary>
public sealed class UiEvent
{
    readonly UiEvent<bool> inner = new();

    public int ListenerCount => inner.ListenerCount;

    public void AddListener(Action listener) => inner.AddListener(_ => listener());

    public void RemoveAllListeners() => inner.RemoveAllListeners();

    public void Invoke() => inner.Invoke(true);
}
