using Veloria.Platform;

namespace Veloria.Simulation;

/// <summary>
/// The size rules of the simulation's targets. Sizes are given for a landscape screen as long side ×
/// long side ÷ aspect and swapped on a portrait (or square) screen; every division is truncated.
/// </summary>
public readonly record struct TargetSizes(int ScreenWidth, int ScreenHeight)
{
    /// <summary>The smallest target the simulation makes when the settings would give less than one pixel.</summary>
    public const int MinimumWidth = 16, MinimumHeight = 8;

    /// <summary>A stored 2048 dye is drawn at 1536: the larger one costs more than it shows.</summary>
    public const int LargestDye = 1536;

    /// <summary>The "Resolution" that older documents offered: it keeps a result of its own size over a <see cref="LargestDye"/> dye.</summary>
    public const float WideResultResolution = 2048;

    public bool Landscape => ScreenWidth > ScreenHeight;

    /// <summary>Long side ÷ short side, never below 1.</summary>
    public float Aspect => (float)Math.Max(ScreenWidth, ScreenHeight) / Math.Max(1, Math.Min(ScreenWidth, ScreenHeight));

    /// <summary><paramref name="n"/> along the long side, n ÷ aspect along the short one.</summary>
    public (int Width, int Height) Scaled(int n)
    {
        var across = (int)(n / Aspect);
        return Landscape ? (n, across) : (across, n);
    }

    /// <summary>The velocity and pressure grid: "Complexity" cells along the long side.</summary>
    public (int Width, int Height) Velocity(float complexity) => Scaled((int)complexity);

    public (int Width, int Height) Dye(float resolution) => Scaled(DyeSide(resolution));

    public static int DyeSide(float resolution) => resolution == WideResultResolution ? LargestDye : (int)resolution;

    /// <summary>The result image: width a multiple of 16 and height a multiple of 8, a 2048 setting kept at 2048.</summary>
    public (int Width, int Height) Result(float resolution)
    {
        var a = resolution == 0 ? 1024f : resolution;
        var across = a / Aspect;
        return Landscape
            ? ((int)a / 16 * 16, (int)across - (int)(across % 8))
            : ((int)across / 16 * 16, (int)a / 8 * 8);
    }

    /// <summary>
    /// A size with a side below one pixel (a "Resolution" or "Complexity" of 0 or less, or an extreme window
    /// shape) grows to at least <see cref="MinimumWidth"/> × <see cref="MinimumHeight"/>, with a log line.
    /// </summary>
    public static (int Width, int Height) AtLeastOnePixel((int Width, int Height) size, string what, ILog log)
    {
        if (size.Width >= 1 && size.Height >= 1) return size;
        var clamped = (Math.Max(size.Width, MinimumWidth), Math.Max(size.Height, MinimumHeight));
        log.Info($"Target size {size.Width}x{size.Height} of {what} is too small, using {clamped.Item1}x{clamped.Item2}");
        return clamped;
    }
}
