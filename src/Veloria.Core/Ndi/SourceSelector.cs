using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Ndi;

/// <summary>
/// The source list of the NDI panel: every frame it shows the sources the finder sees, and keeps the one the
/// receiver is set to listed even when it has gone from the network, so the choice never jumps by itself.
/// Choosing a name sets the receiver to it.
/// </summary>
public sealed class SourceSelector : Component
{
    public UiDropdown? _dropdown;
    public NdiReceiver? _receiver;

    /// <summary>The names last shown.</summary>
    public List<string> _sourceNames = [];

    /// <summary>True while this component itself changes the list, so its change event is not a person's choice.</summary>
    public bool _disableCallback;

    protected internal override void Update()
    {
        // An open list stays as it is, so the person's scrolling is not disturbed.
        if (_dropdown is not { } dropdown || dropdown.expanded || _receiver is not { } receiver) return;
        var names = Platform.Ndi?.FindSources().ToList() ?? [];
        var current = receiver.sourceName;
        if (current.Length > 0 && !names.Contains(current)) names.Add(current);
        if (names.SequenceEqual(_sourceNames) && dropdown.value == names.IndexOf(current)) return;

        _disableCallback = true;
        dropdown.ClearOptions();
        dropdown.AddOptions(names);
        dropdown.value = names.IndexOf(current);
        dropdown.RefreshShownValue();
        _disableCallback = false;
        _sourceNames = names;
    }

    /// <summary>Bound to the list's change event where the panel is built.</summary>
    public void OnChangeValue()
    {
        if (_disableCallback || _dropdown is not { } dropdown || _receiver == null) return;
        if (dropdown.value >= 0 && dropdown.value < dropdown.options.Count) _receiver.sourceName = dropdown.options[dropdown.value];
    }
}
