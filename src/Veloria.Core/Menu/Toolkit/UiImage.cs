using System.Numerics;
using Veloria.Platform;

namespace Veloria.Menu.Toolkit;

/// <summary>
/// A picture or a plain coloured shape. Disabling the component hides it and leaves its object active, which
/// is how a selected tab shows its background.
/// </summary>
public sealed class UiImage : UiComponent
{
    public Vector4 color = UiText.White;

    /// <summary>Shown whole; null draws the plain colour.</summary>
    public ITexture? picture;

    /// <summary>Share of the image that is filled, from 0 to 1 (progress bars and rings).</summary>
    public float fillAmount = 1;

    protected internal override UiComponent Copy() => new UiImage { color = color, picture = picture, fillAmount = fillAmount };
}
