using System.Numerics;
using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

/// <summary>The colour swatch of a colour row: it shows the chosen colour and opens the shared picker.</summary>
public sealed class ColorChooser : UiComponent
{
    public Vector4 choosenColor;

    /// <summary>The shared picker; every copy of a row keeps pointing to the same one.</summary>
    public ColorPicker? colorPicker;

    /// <summary>Called with each chosen colour and this chooser's object.</summary>
    public Action<Vector4, SceneObject>? handler;

    public UiImage? colorImage => GetComponent<UiImage>();

    /// <summary>A person pressed the swatch: the picker opens on this chooser's colour and reports to it.</summary>
    public void onClickChooseColor()
    {
        if (colorPicker == null) return;
        colorPicker.onValueChanged = selectedColor;
        (colorPicker.GameObject.Parent ?? colorPicker.GameObject).SetActive(true);
        colorPicker.Setup(choosenColor);
    }

    public void selectedColor(Vector4 color)
    {
        choosenColor = color;
        if (colorImage is { } swatch) swatch.color = color;
        handler?.Invoke(color, GameObject);
    }

    protected internal override UiComponent Copy() => new ColorChooser { choosenColor = choosenColor, colorPicker = colorPicker };
}
