using System.Numerics;
using Veloria.Engine;

namespace Veloria.Menu.Toolkit;

/// <summary>
/// Places its object at the centre of another object as the platform last drew it, moved by
/// <see cref="offset"/> canvas units (y up). Rows are laid out by the platform, so only it knows where they are.
/// </summary>
public sealed class UiAnchor : UiComponent
{
    public SceneObject? target;
    public Vector2 offset;

    protected internal override UiComponent Copy() => new UiAnchor { target = target, offset = offset };
}
