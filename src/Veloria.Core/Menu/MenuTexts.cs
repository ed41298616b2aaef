using System.Globalization;
using System.Numerics;
using Veloria.Json;

namespace Veloria.Menu;

/// <summary>The texts that menu rows show for document values.</summary>
public static class MenuTexts
{
    /// <summary>
    /// A slider's value text: hundredths in single precision, halves to the even neighbour, in the shortest
    /// general form of the current culture (0.125 shows 0.12, 1.005 shows 1).
    /// </summary>
    public static string SliderValue(float current)
    {
        var hundredths = MathF.Round(current * 100f, MidpointRounding.ToEven);
        // Adding zero turns a negative zero into zero, so a value just below zero shows "0", not "-0".
        var rounded = hundredths / 100f + 0f;
        return rounded.ToString("G7", CultureInfo.CurrentCulture);
    }

    /// <summary>"#" and two upper-case hex digits each for red, green and blue; alpha is dropped.</summary>
    public static string ColorHex(Vector4 color) =>
        "#" + Channel(color.X).ToString("X2", CultureInfo.InvariantCulture)
            + Channel(color.Y).ToString("X2", CultureInfo.InvariantCulture)
            + Channel(color.Z).ToString("X2", CultureInfo.InvariantCulture);

    static int Channel(float value) => (int)MathF.Round(Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1) * 255, MidpointRounding.ToEven);

    /// <summary>Playback time as minutes and two-digit seconds; hours are dropped (3725 s shows 2:05).</summary>
    public static string PlayerTime(double seconds)
    {
        var wholeSeconds = (int)(seconds % 60);
        var minutes = (int)(seconds / 60 % 60);
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + wholeSeconds.ToString("D2", CultureInfo.InvariantCulture);
    }

    /// <summary>Maps <paramref name="oldValue"/> from one range onto another, in single precision.</summary>
    public static float translateRange(float oldMin, float oldMax, float newMin, float newMax, float oldValue) =>
        (newMax - newMin) * (oldValue - oldMin) / (oldMax - oldMin) + newMin;
}
