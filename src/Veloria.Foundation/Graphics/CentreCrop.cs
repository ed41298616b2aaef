namespace Veloria.Graphics;

/// <summary>The largest rectangle in the middle of a source that has a destination's shape, in the source's texels.</summary>
public static class CentreCrop
{
    public static (int X0, int Y0, int X1, int Y1) Of(int sourceWidth, int sourceHeight, int width, int height)
    {
        var sourceRatio = (double)sourceWidth / sourceHeight;
        var ratio = (double)width / height;
        if (Math.Abs(sourceRatio - ratio) < 1e-6) return (0, 0, sourceWidth, sourceHeight);
        if (sourceRatio > ratio)
        {
            var kept = (int)Math.Round(sourceHeight * ratio);
            var x = (sourceWidth - kept) / 2;
            return (x, 0, x + kept, sourceHeight);
        }
        var keptHeight = (int)Math.Round(sourceWidth / ratio);
        var y = (sourceHeight - keptHeight) / 2;
        return (0, y, sourceWidth, y + keptHeight);
    }
}
