using System.Numerics;

namespace Veloria.Desktop.Ui;

/// <summary>
/// The menu's look: colours and sizes in canvas units. A dark, translucent glass over the fluid, so the
/// colours of the fluid stay the brightest thing on screen, with one violet accent for what is on.
/// </summary>
public static class MenuTheme
{
    public static readonly Vector4 Accent = Rgb(201, 128, 224);
    public static readonly Vector4 AccentBright = Rgb(222, 168, 240);
    public static readonly Vector4 AccentDeep = Rgb(132, 78, 196);

    public static readonly Vector4 Glass = new(0.066f, 0.055f, 0.13f, 0.84f);
    public static readonly Vector4 GlassEdge = new(1, 1, 1, 0.09f);
    public static readonly Vector4 Card = new(1, 1, 1, 0.045f);
    public static readonly Vector4 CardEdge = new(1, 1, 1, 0.05f);
    public static readonly Vector4 Hairline = new(1, 1, 1, 0.06f);
    public static readonly Vector4 Control = new(1, 1, 1, 0.08f);
    public static readonly Vector4 ControlHover = new(1, 1, 1, 0.13f);
    public static readonly Vector4 Track = new(1, 1, 1, 0.14f);
    public static readonly Vector4 Shadow = new(0, 0, 0, 0.28f);
    public static readonly Vector4 Dim = new(0.02f, 0.01f, 0.05f, 0.55f);

    public static readonly Vector4 TextPrimary = new(1, 1, 1, 0.93f);
    public static readonly Vector4 TextSecondary = new(0.92f, 0.9f, 0.98f, 0.62f);
    public static readonly Vector4 TextFaint = new(0.92f, 0.9f, 0.98f, 0.36f);

    // Sizes in canvas units.
    public const float Margin = 12;
    public const float WindowPadding = 12;
    public const float WindowRounding = 22;
    public const float TabBarHeight = 40;
    public const float CloseButton = 34;
    public const float CardGap = 10;
    public const float CardPadding = 14;
    public const float CardRounding = 16;
    public const float ControlHeight = 28;
    public const float FloatingMargin = 16;
    public const float ToastWidth = 400;

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public static Vector4 WithAlpha(this Vector4 color, float alpha) => color with { W = color.W * alpha };

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
