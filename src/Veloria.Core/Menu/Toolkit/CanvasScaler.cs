using Veloria.Platform;

namespace Veloria.Menu.Toolkit;

/// <summary>
/// Turns canvas units into pixels. The screen in points (pixels over the display scale) is compared with a
/// reference size of its own orientation, matching the width for a <see cref="scaleFactor"/> of 0 and the
/// height for 1, and the result is kept near the display scale so that a large window does not blow the
/// menu up, nor a small one shrink it past reading.
/// </summary>
public sealed class CanvasScaler : UiComponent
{
    public const float LandscapeReferenceWidth = 1280, LandscapeReferenceHeight = 720;
    public const float PortraitReferenceWidth = 600, PortraitReferenceHeight = 1000;
    public const float MinimumFit = 0.75f, MaximumFit = 1.35f;

    /// <summary>How far the scale follows the height rather than the width, from 0 to 1.</summary>
    public float scaleFactor;

    /// <summary>Pixels per canvas unit on <paramref name="screen"/>.</summary>
    public float Scale(IScreen screen)
    {
        var density = screen.DensityScale > 0 ? screen.DensityScale : 1;
        var width = Math.Max(1, screen.Width) / density;
        var height = Math.Max(1, screen.Height) / density;
        var landscape = width > height;
        var referenceWidth = landscape ? LandscapeReferenceWidth : PortraitReferenceWidth;
        var referenceHeight = landscape ? LandscapeReferenceHeight : PortraitReferenceHeight;
        var match = Math.Clamp(scaleFactor, 0, 1);
        var fit = MathF.Pow(width / referenceWidth, 1 - match) * MathF.Pow(height / referenceHeight, match);
        return density * Math.Clamp(fit, MinimumFit, MaximumFit);
    }

    protected internal override UiComponent Copy() => new CanvasScaler { scaleFactor = scaleFactor };
}
