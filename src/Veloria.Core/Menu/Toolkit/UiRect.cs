using System.Numerics;

namespace Veloria.Menu.Toolkit;

/// <summary>Size and place of an object in canvas units; the platform turns units into pixels with the canvas scale.</summary>
public sealed class UiRect : UiComponent
{
    public float width;
    public float height;
    public Vector3 localPosition;

    /// <summary>Degrees about the axis out of the screen; positive turns counter-clockwise.</summary>
    public float rotation;

    public Vector3 localScale = Vector3.One;

    protected internal override UiComponent Copy() =>
        new UiRect { width = width, height = height, localPosition = localPosition, rotation = rotation, localScale = localScale };
}
