using Veloria.Platform;

namespace Veloria.Menu.Toolkit;

/// <summary>The root of the menu tree. Its scale and safe area follow the screen as it is now.</summary>
public sealed class UiCanvas : UiComponent
{
    CanvasScaler Scaler => RequireComponent<CanvasScaler>();

    /// <summary>Pixels per canvas unit, uniform in both directions.</summary>
    public float scale => Scaler.Scale(Platform.Screen);

    /// <summary>The usable part of the screen in pixels, measured from the bottom left.</summary>
    public (float X, float Y, float Width, float Height) safeArea => Platform.Screen.SafeArea;

    protected internal override UiComponent Copy() => new UiCanvas();
}
