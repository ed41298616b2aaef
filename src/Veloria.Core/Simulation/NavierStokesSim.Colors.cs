using System.Globalization;
using System.Numerics;
using Veloria.Platform;

namespace Veloria.Simulation;

// The dye colour of a splat, chosen by "Color" › "Type".
public sealed partial class NavierStokesSim
{
    const string ColorGradientType = "colorGradient", TwoColorsType = "twoColors", RgbType = "RGB", RandomTimeType = "Random Time";

    /// <summary>Seconds between two new hues of "Random Time".</summary>
    const float RandomHueInterval = 0.1f;

    /// <summary>The gradients that "Color" › "Gradient" picks by position; the scene supplies them.</summary>
    public List<ColorGradient> myGradients = [];

    /// <summary>The "RGB" hue, bouncing between 0 and 1; <see cref="hueDir"/> is 1 while it rises and −1 while it falls.</summary>
    internal float hue;
    int hueDir = 1;

    /// <summary>The hue of "Random Time" until the next change.</summary>
    float hueColor;

    // Colour texts already reported as unreadable, so a broken document logs once and not on every splat.
    readonly HashSet<string> unreadableColors = new(StringComparer.Ordinal);

    internal Vector4 getSplashColor(Finger finger)
    {
        switch (Solver.ColorType)
        {
            case ColorGradientType:
            {
                var t = finger.Age * Solver.GradientSpeed;
                var gradient = myGradients[selectedGradient];
                // At t = 0 (a new touch) and every second sweep the gradient shows its end, then starts again.
                var phase = t % 1;
                return t % 2 == 0 ? gradient.Evaluate(1 - phase) : gradient.Evaluate(phase);
            }
            case TwoColorsType:
                return splatColorText(finger.Index % 2 != 0 ? Solver.FirstColor : Solver.SecondColor);
            case RgbType:
                return HsvToRgb(nextBouncingHue());
            case RandomTimeType:
                colorUpdateTimer += Time.SmoothDeltaTime;
                if (colorUpdateTimer > RandomHueInterval)
                {
                    colorUpdateTimer = 0;
                    hueColor = random.NextSingle();
                }
                return HsvToRgb(hueColor);
            default:
                if (!assignedColors.TryGetValue(finger.StartPosition, out var color))
                {
                    color = new Vector4(random.Next(0, 100) / 100f, random.Next(0, 100) / 100f, random.Next(0, 100) / 100f, 1);
                    assignedColors[finger.StartPosition] = color;
                }
                return color;
        }
    }

    /// <summary>"Color" › "Gradient" › "current" › "index"; outside the gradients it is a corrupted document, and the splat fails.</summary>
    int selectedGradient
    {
        get
        {
            var text = Solver.GradientIndex;
            var index = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (index < 0 || index >= myGradients.Count)
                throw new ArgumentOutOfRangeException("Color/Gradient", index, $"there are {myGradients.Count} gradients");
            return index;
        }
    }

    /// <summary>Moves the shared hue by this frame's share, so several fingers move it faster.</summary>
    float nextBouncingHue()
    {
        var step = Time.SmoothDeltaTime * Solver.HueSpeed;
        if (hueDir > 0)
        {
            hue += step;
            if (hue > 1)
            {
                hue = 1;
                hueDir = -1;
            }
        }
        else
        {
            hue -= step;
            if (hue < 0)
            {
                hue = 0;
                hueDir = 1;
            }
        }
        return hue;
    }

    /// <summary>An unreadable colour text paints opaque white, which shows on any background, with one log line per text.</summary>
    Vector4 splatColorText(string text)
    {
        if (HtmlColor.TryParse(text, out var color)) return color;
        if (unreadableColors.Add(text)) Log.Error($"Colour \"{text}\" is not a colour; splats use white");
        return Vector4.One;
    }

    /// <summary>The fully saturated, full-value colour of a hue from 0 to 1 (1 is red again).</summary>
    internal static Vector4 HsvToRgb(float hue)
    {
        var h = (hue - MathF.Floor(hue)) * 6;
        var x = 1 - MathF.Abs(h % 2 - 1);
        var (r, g, b) = (int)h switch
        {
            0 => (1f, x, 0f),
            1 => (x, 1f, 0f),
            2 => (0f, 1f, x),
            3 => (0f, x, 1f),
            4 => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        return new Vector4(r, g, b, 1);
    }
}
