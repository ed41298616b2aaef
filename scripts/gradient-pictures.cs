// Draws the shipped colour pictures: the previews of "Color" › "Gradient" (Resources/0.png, 1.png, …) from the
// gradients the simulation uses, and the position gradients "Textures/0" … "Textures/5" that splats take their
// colour from with "Pos. based gradient". Run from the repository root: dotnet run scripts/gradient-pictures.cs
#:project ../src/Veloria.Core/Veloria.Core.csproj
#:package StbImageWriteSharp@1.16.7
using System.Numerics;
using StbImageWriteSharp;
using Veloria.Simulation;

const string Resources = "src/Veloria.Core/Resources";
const int PreviewWidth = 256, PreviewHeight = 32, TextureSize = 256;

for (var i = 0; i < ShippedGradients.All.Count; i++)
{
    var gradient = ShippedGradients.All[i];
    Write(Path.Combine(Resources, $"{i}.png"), PreviewWidth, PreviewHeight, (u, _) => gradient.Evaluate(u));
}

// u runs left to right and v bottom to top, as texture coordinates do: a splat at (u, v) of the screen takes that colour.
Func<float, float, Vector4>[] positionGradients =
[
    // Spectrum: the hue wheel laid diagonally across the screen.
    (u, v) => Hsv(0.78f * u + 0.22f * v, 0.82f, 1),
    // Oil slick: thin-film bands that ripple around a point, like light on oil.
    (u, v) =>
    {
        var phase = 1.7f * Vector2.Distance(new(u, v), new(0.32f, 0.62f)) + 0.12f * MathF.Sin(7 * u + 4 * v);
        return Palette(phase, new(0.55f, 0.5f, 0.6f), new(0.45f, 0.45f, 0.4f), new(0.0f, 0.3f, 0.62f));
    },
    // Watercolour: soft pastel washes that melt into each other.
    (u, v) => Blend(u, v, 0.09f,
        (0.15f, 0.2f, "#FFB5C2"), (0.5f, 0.75f, "#B5D8FF"), (0.85f, 0.3f, "#C8F7C5"), (0.8f, 0.85f, "#FFE3A3"), (0.2f, 0.8f, "#D9C2FF"), (0.5f, 0.35f, "#FFD1B8")),
    // Mandala: rings of colour with a six-fold flower around the middle.
    (u, v) =>
    {
        var p = new Vector2(u - 0.5f, v - 0.5f);
        var angle = MathF.Atan2(p.Y, p.X);
        var petals = 0.5f + 0.5f * MathF.Cos(6 * angle);
        return Hsv(0.95f * p.Length() * 2 + 0.12f * petals + 0.55f, 0.78f - 0.2f * petals, 1);
    },
    // Dusk: warm amber low down, rose through the middle, violet and blue at the top.
    (u, v) => new ColorGradient("Dusk", "#FFB347", "#FF6B6B", "#E0529C", "#8B5CF6", "#3B82F6").Evaluate(Math.Clamp(v + 0.08f * MathF.Sin(6 * u), 0, 1)),
    // Lagoon: turquoise shallows into green, with a violet corner of deep water.
    (u, v) => new ColorGradient("Lagoon", "#A3E635", "#34D399", "#22D3EE", "#3B82F6", "#A855F7").Evaluate(Math.Clamp(0.65f * u + 0.35f * (1 - v), 0, 1)),
];

Directory.CreateDirectory(Path.Combine(Resources, "Textures"));
for (var i = 0; i < positionGradients.Length; i++)
    Write(Path.Combine(Resources, "Textures", $"{i}.png"), TextureSize, TextureSize, positionGradients[i]);

static void Write(string path, int width, int height, Func<float, float, Vector4> colorAt)
{
    var pixels = new byte[width * height * 4];
    for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            // Pixel centres; picture files store the top row first, and the top is v = 1.
            var c = Vector4.Clamp(colorAt((x + 0.5f) / width, 1 - (y + 0.5f) / height), Vector4.Zero, Vector4.One);
            var i = (y * width + x) * 4;
            pixels[i] = (byte)MathF.Round(c.X * 255);
            pixels[i + 1] = (byte)MathF.Round(c.Y * 255);
            pixels[i + 2] = (byte)MathF.Round(c.Z * 255);
            pixels[i + 3] = 255;
        }
    using var file = File.Create(path);
    new ImageWriter().WritePng(pixels, width, height, ColorComponents.RedGreenBlueAlpha, file);
    Console.WriteLine($"{path} {width}x{height}");
}

static Vector4 Hsv(float hue, float saturation, float value)
{
    var rgb = NavierStokesSim.HsvToRgb(hue);
    var grey = new Vector4(1);
    return (Vector4.Lerp(grey, rgb, saturation) * value) with { W = 1 };
}

// A cosine palette: smooth, endlessly repeating bands of colour.
static Vector4 Palette(float t, Vector3 middle, Vector3 swing, Vector3 offset)
{
    var c = middle + swing * new Vector3(MathF.Cos(MathF.Tau * (t + offset.X)), MathF.Cos(MathF.Tau * (t + offset.Y)), MathF.Cos(MathF.Tau * (t + offset.Z)));
    return new Vector4(c, 1);
}

static Vector4 Blend(float u, float v, float spread, params (float X, float Y, string Color)[] washes)
{
    var sum = Vector4.Zero;
    var weight = 0f;
    foreach (var (x, y, text) in washes)
    {
        HtmlColor.TryParse(text, out var color);
        var w = MathF.Exp(-Vector2.DistanceSquared(new(u, v), new(x, y)) / spread);
        sum += color * w;
        weight += w;
    }
    return sum / weight;
}
