using System.Numerics;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>
/// The colour picker that all colour rows share. Its parent object is the picker panel; the platform draws
/// the panel while it is active and reports each colour a person picks.
/// </summary>
public sealed class ColorPicker : UiComponent
{
    public Vector4 color;

    /// <summary>Receives every picked colour; the chooser that opened the panel last sets it.</summary>
    public Action<Vector4>? onValueChanged;

    public bool isOpen => GameObject.ActiveInHierarchy;

    /// <summary>Shows <paramref name="initial"/> without reporting it.</summary>
    public void Setup(Vector4 initial) => color = initial;

    /// <summary>A person picked <paramref name="picked"/>.</summary>
    public void Pick(Vector4 picked)
    {
        color = picked;
        onValueChanged?.Invoke(picked);
    }

    /// <summary>A person closed the panel.</summary>
    public void Close() => (GameObject.Parent ?? GameObject).SetActive(false);

    protected internal override UiComponent Copy() => new ColorPicker();
}
