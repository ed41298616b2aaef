using System.Numerics;
using Veloria.Menu.Toolkit;

namespace Veloria.Menu;

// The window's layout for the screen's shape: a full-height panel in landscape, the lower half in portrait.
public sealed partial class UIStateMachineFluid
{
    const float LandscapeScaleFactor = 0;
    internal const float PortraitScaleFactor = 0.4f;

    /// <summary>The scroll area's share of the window height.</summary>
    const float ScrollAreaShare = 0.95f;

    /// <summary>Lays the window out again; the argument is not used, the screen is read as it is now.</summary>
    void ResolutionChanged(Vector2 resolution)
    {
        var canvas = RequireComponent<UiCanvas>();
        var scaler = RequireComponent<CanvasScaler>();
        var screen = Platform.Screen;
        var width = screen.Width;
        var height = screen.Height;
        var landscape = width > height;

        var scale = canvas.scale;
        notchFiller?.SetActive(false);
        float windowHeight;
        if (landscape)
        {
            scaler.scaleFactor = LandscapeScaleFactor;
            windowHeight = height / scale;
        }
        else
        {
            if (canvas.safeArea.Y > 0) notchFiller?.SetActive(true);
            scaler.scaleFactor = PortraitScaleFactor;
            windowHeight = height / canvas.scale * 0.5f;
        }

        if (menuWindow != null) menuWindow.RequireComponent<UiRect>().height = windowHeight;
        if (menuWindow is { Children.Count: > 0 })
        {
            var area = menuWindow.Children[0].RequireComponent<UiRect>();
            area.height = windowHeight * ScrollAreaShare;
            area.localPosition = new Vector3(prevGUIPos.X, screen.Width > screen.Height ? 0 : windowHeight * 0.5f, prevGUIPos.Z);
        }

        // The inset is in pixels and the controls stand in canvas units. Each call adds the inset to where the
        // controls stand now, so two rotations with an inset move them twice; a desktop window has none.
        var inset = canvas.safeArea.X / canvas.scale;
        foreach (var side in guiObjectsOnSide)
            side.RequireComponent<UiRect>().localPosition += new Vector3(inset, 0, 0);
    }
}
