using System.Numerics;
using Veloria.Platform;

namespace Veloria.Input;

/// <summary>
/// Whether a point of the fluid lies on the drawn menu. Fingers count in the fluid's pixels (origin bottom left),
/// the menu in window pixels (origin top left): the one place that turns one into the other for this question,
/// for real fingers and synthetic ones alike.
/// </summary>
public static class OverMenu
{
    public static bool At(IUiToolkit? ui, IScreen screen, Vector2 fluidPosition) =>
        ui != null && ui.IsOverUi(fluidPosition.X, screen.Height - fluidPosition.Y);
}
