using Veloria.Platform;
using Veloria.Services.Window;

namespace Veloria.Desktop.Sdl;

/// <summary>The size of the app's window on a display with a usable area of <c>areaWidth</c> × <c>areaHeight</c>.</summary>
public static class WindowPlacement
{
    /// <summary>
    /// A chosen size is kept but never larger than the area; otherwise the largest of the app's window sizes
    /// that fits, or, on a display smaller than all of them, the area itself at the app's shape.
    /// </summary>
    public static (int Width, int Height) Size(int width, int height, bool sizeGiven, int areaWidth, int areaHeight)
    {
        if (!sizeGiven && FullScreenManager.WindowedSize(new Resolution(areaWidth, areaHeight)) is { } fits) return fits;
        return (Math.Clamp(width, 1, areaWidth), Math.Clamp(height, 1, areaHeight));
    }
}
