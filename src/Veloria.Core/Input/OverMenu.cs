using System.Numerics;
using Veloria.Platform;

namespace Veloria.Input;

/// <summary>
/// Whether a point of the fluid lies on the drawn menu. Fingers count in the fluid's pixels (origin bottom left),
/// the menu in window pixels (origin top left). Real fingers are decided from their window pixels where they come
/// down; this is for the autopilot's synthetic fingers, which exist only in the fluid's pixels.
/// </summary>
public static class OverMenu
{
    public static bool At(IUiToolkit? ui, IScreen screen, Vector2 fluidPosition) =>
        ui != null && ui.IsOverUi(fluidPosition.X, screen.Height - fluidPosition.Y);
}
