// Draws Veloria's icons from the splash's logo (three rings of a swirl opening around a drop of light, in the
// menu's accent colours): the application icon and the icon of ".veloria" files (application-x-veloria), as a
// scalable SVG and as PNGs at the hicolor theme's sizes, into packaging/icons/hicolor. The window's own icon is
// the 128 px application PNG (embedded by the desktop project). Run from the repository root:
//   dotnet run scripts/make-icons.cs
// The pictures depend on nothing but this file, so a run repeats itself byte for byte.
#:package StbImageWriteSharp@1.16.7
using System.Globalization;
using System.Text;
using StbImageWriteSharp;

const string AppId = "io.github.veloria.Veloria";
const string MimeIcon = "application-x-veloria";
const string Root = "packaging/icons/hicolor";
int[] sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

foreach (var (name, kind, icon) in new[] { (AppId, "apps", Icons.App()), (MimeIcon, "mimetypes", Icons.Document()) })
{
    foreach (var size in sizes)
    {
        var folder = Path.Combine(Root, $"{size}x{size}", kind);
        Directory.CreateDirectory(folder);
        using var file = File.Create(Path.Combine(folder, name + ".png"));
        new ImageWriter().WritePng(icon.Rasterize(size), size, size, ColorComponents.RedGreenBlueAlpha, file);
    }
    var scalable = Path.Combine(Root, "scalable", kind);
    Directory.CreateDirectory(scalable);
    File.WriteAllText(Path.Combine(scalable, name + ".svg"), icon.Svg());
    Console.WriteLine($"{name}: {sizes.Length} sizes and an SVG in {Root}");
}

readonly record struct Rgba(float R, float G, float B, float A)
{
    public static Rgba Hex(string hex, float a = 1) => new(
        int.Parse(hex[1..3], NumberStyles.HexNumber) / 255f, int.Parse(hex[3..5], NumberStyles.HexNumber) / 255f,
        int.Parse(hex[5..7], NumberStyles.HexNumber) / 255f, a);

    public string Svg => $"#{(int)MathF.Round(R * 255):x2}{(int)MathF.Round(G * 255):x2}{(int)MathF.Round(B * 255):x2}";
}

/// <summary>One filled or stroked shape in a square of side 1, y down (the splash's own coordinates).</summary>
abstract record Shape(Rgba Colour)
{
    public abstract bool Covers(double x, double y, double pixel);
    public abstract string Svg(double side);

    protected static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    protected string Fill => $"fill=\"{Colour.Svg}\"" + (Colour.A < 1 ? $" fill-opacity=\"{N(Colour.A)}\"" : "");
}

sealed record RoundedBox(double X0, double Y0, double X1, double Y1, double Radius, Rgba Colour, Rgba? Bottom = null) : Shape(Colour)
{
    public override bool Covers(double x, double y, double pixel)
    {
        if (x < X0 || x > X1 || y < Y0 || y > Y1) return false;
        var cx = Math.Clamp(x, X0 + Radius, X1 - Radius);
        var cy = Math.Clamp(y, Y0 + Radius, Y1 - Radius);
        return (x - cx) * (x - cx) + (y - cy) * (y - cy) <= Radius * Radius;
    }

    public override string Svg(double side)
    {
        var fill = Bottom is { } b ? "fill=\"url(#shade)\"" : Fill;
        var gradient = Bottom is { } bottom
            ? $"<defs><linearGradient id=\"shade\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Colour.Svg}\"/><stop offset=\"1\" stop-color=\"{bottom.Svg}\"/></linearGradient></defs>\n  "
            : "";
        return gradient + $"<rect x=\"{N(X0 * side)}\" y=\"{N(Y0 * side)}\" width=\"{N((X1 - X0) * side)}\" height=\"{N((Y1 - Y0) * side)}\" rx=\"{N(Radius * side)}\" {fill}/>";
    }

    public Rgba At(double y) => Bottom is not { } b ? Colour : Mix(Colour, b, (float)Math.Clamp((y - Y0) / (Y1 - Y0), 0, 1));

    static Rgba Mix(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>A page with its top right corner folded down.</summary>
sealed record Page(double X0, double Y0, double X1, double Y1, double Fold, Rgba Colour, Rgba FoldColour) : Shape(Colour)
{
    public override bool Covers(double x, double y, double pixel) =>
        x >= X0 && x <= X1 && y >= Y0 && y <= Y1 && (X1 - x) + (y - Y0) >= Fold;

    public override string Svg(double side) =>
        $"<path d=\"M{N(X0 * side)} {N(Y0 * side)}H{N((X1 - Fold) * side)}L{N(X1 * side)} {N((Y0 + Fold) * side)}V{N(Y1 * side)}H{N(X0 * side)}Z\" {Fill}/>\n  " +
        $"<path d=\"M{N((X1 - Fold) * side)} {N(Y0 * side)}V{N((Y0 + Fold) * side)}H{N(X1 * side)}Z\" fill=\"{FoldColour.Svg}\"/>";

    public bool InFold(double x, double y) => x <= X1 && y >= Y0 && x >= X1 - Fold && y <= Y0 + Fold && (X1 - x) + (y - Y0) >= Fold;
}

sealed record Dot(double X, double Y, double Radius, Rgba Colour) : Shape(Colour)
{
    public override bool Covers(double x, double y, double pixel) => (x - X) * (x - X) + (y - Y) * (y - Y) <= Radius * Radius;
    public override string Svg(double side) => $"<circle cx=\"{N(X * side)}\" cy=\"{N(Y * side)}\" r=\"{N(Radius * side)}\" {Fill}/>";
}

/// <summary>An arc stroked from one angle to another (radians, growing clockwise on screen), as the splash strokes its rings.</summary>
sealed record Arc(double X, double Y, double Radius, double From, double To, double Width, double MinPixels, Rgba Colour) : Shape(Colour)
{
    // Small icons would lose a ring thinner than a pixel or so: the stroke never gets thinner than MinPixels.
    double WidthAt(double pixel) => Math.Max(Width, MinPixels * pixel);

    public override bool Covers(double x, double y, double pixel)
    {
        var d = Math.Sqrt((x - X) * (x - X) + (y - Y) * (y - Y));
        if (Math.Abs(d - Radius) > WidthAt(pixel) / 2) return false;
        var angle = Math.Atan2(y - Y, x - X);
        var along = From + ((angle - From) % (2 * Math.PI) + 2 * Math.PI) % (2 * Math.PI);
        return along <= To;
    }

    public override string Svg(double side)
    {
        var (sx, sy) = (X + Radius * Math.Cos(From), Y + Radius * Math.Sin(From));
        var (ex, ey) = (X + Radius * Math.Cos(To), Y + Radius * Math.Sin(To));
        var large = To - From > Math.PI ? 1 : 0;
        return $"<path d=\"M{N(sx * side)} {N(sy * side)}A{N(Radius * side)} {N(Radius * side)} 0 {large} 1 {N(ex * side)} {N(ey * side)}\" " +
            $"fill=\"none\" stroke=\"{Colour.Svg}\" stroke-width=\"{N(Width * side)}\"/>";
    }
}

sealed class Icon(IReadOnlyList<Shape> shapes)
{
    const int Samples = 4;
    const double Side = 512;

    public byte[] Rasterize(int size)
    {
        var rgba = new byte[size * size * 4];
        var pixel = 1.0 / size;
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            // Straight-alpha "over" per sample, averaged with premultiplied colour.
            double r = 0, g = 0, b = 0, a = 0;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var x = (px + (sx + 0.5) / Samples) * pixel;
                var y = (py + (sy + 0.5) / Samples) * pixel;
                double cr = 0, cg = 0, cb = 0, ca = 0;
                foreach (var shape in shapes)
                {
                    if (!shape.Covers(x, y, pixel)) continue;
                    var c = shape switch
                    {
                        RoundedBox box => box.At(y),
                        Page page when page.InFold(x, y) => page.FoldColour,
                        _ => shape.Colour,
                    };
                    var outA = c.A + ca * (1 - c.A);
                    cr = c.R * c.A + cr * (1 - c.A);
                    cg = c.G * c.A + cg * (1 - c.A);
                    cb = c.B * c.A + cb * (1 - c.A);
                    ca = outA;
                }
                r += cr; g += cg; b += cb; a += ca;
            }
            const double n = Samples * Samples;
            var i = (py * size + px) * 4;
            var alpha = a / n;
            rgba[i] = Byte(alpha > 0 ? r / n / alpha : 0);
            rgba[i + 1] = Byte(alpha > 0 ? g / n / alpha : 0);
            rgba[i + 2] = Byte(alpha > 0 ? b / n / alpha : 0);
            rgba[i + 3] = Byte(alpha);
        }
        return rgba;
    }

    static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);

    public string Svg()
    {
        var text = new StringBuilder($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{Side}\" height=\"{Side}\" viewBox=\"0 0 {Side} {Side}\">\n");
        foreach (var shape in shapes) text.Append("  ").Append(shape.Svg(Side)).Append('\n');
        return text.Append("</svg>\n").ToString();
    }
}

static class Icons
{
    // The menu's accent colours and its text white, as the splash draws the logo.
    static readonly Rgba AccentBright = Rgba.Hex("#dea8f0");
    static readonly Rgba Accent = Rgba.Hex("#c980e0");
    static readonly Rgba AccentDeep = Rgba.Hex("#844ec4");
    static readonly Rgba Light = Rgba.Hex("#ffffff", 0.93f);

    // The splash's rings: radius 1, 0.72 and 0.44 of the logo's, each with its own opening; the drop 0.16.
    static IEnumerable<Shape> Logo(double x, double y, double r, Rgba drop) =>
    [
        new Arc(x, y, r, 0.3, 4.9, r * 0.16, 1.3, AccentBright),
        new Arc(x, y, r * 0.72, 2.2, 6.6, r * 0.16, 1.3, Accent),
        new Arc(x, y, r * 0.44, 4.0, 8.2, r * 0.16, 1.3, AccentDeep),
        new Dot(x, y, r * 0.16, drop),
    ];

    // The splash shows the logo over a dark, calm fluid: the tile is that night-violet.
    static RoundedBox Tile(double x0, double y0, double x1, double y1, double radius) =>
        new(x0, y0, x1, y1, radius, Rgba.Hex("#3b1f5e"), Rgba.Hex("#120a22"));

    public static Icon App() => new([Tile(0.0625, 0.0625, 0.9375, 0.9375, 0.2), .. Logo(0.5, 0.5, 0.3, Light)]);

    public static Icon Document() => new(
    [
        new Page(0.16, 0.05, 0.84, 0.95, 0.2, Rgba.Hex("#f3eff7"), Rgba.Hex("#c9bdd8")),
        Tile(0.25, 0.34, 0.75, 0.84, 0.1),
        .. Logo(0.5, 0.59, 0.17, Light),
    ]);
}
