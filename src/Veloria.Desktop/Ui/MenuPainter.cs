/*
 * Wraps an ImGui draw list so that shapes and text take float colours and share one opacity. Each
 * drawing call passes its colour through C, which applies that opacity and packs the result for
 * ImGui. Text drawing goes through Fit and Measure first when it has to be shortened or centred.
 * Shapes land in call order, later ones on top, so callers draw backgrounds first.
 */
using System.Numerics;
using ImGuiNET;

namespace Veloria.Desktop.Ui;

/// <summary>Shapes, icons and text on an ImGui draw list, every colour faded by one opacity.</summary>
public readonly struct MenuPainter(ImDrawListPtr list, float opacity)
{
    public ImDrawListPtr List => list;
    public float Opacity => opacity;

    /// <summary>
    /// Returns a new painter on the same list and leaves this one unchanged. Fades multiply: 0.5
    /// faded by 0.5 draws at 0.25.
    /// </summary>
    public MenuPainter Faded(float alpha) => new(list, opacity * alpha);

    /// <summary>
    /// Only the alpha is scaled; the clamp keeps it in range when a combined opacity goes above 1.
    /// </summary>
    uint C(Vector4 color) => ImGui.ColorConvertFloat4ToU32(color with { W = Math.Clamp(color.W * opacity, 0, 1) });

    public void Rect(Vector2 min, Vector2 max, Vector4 color, float rounding = 0, ImDrawFlags corners = ImDrawFlags.RoundCornersAll) =>
        list.AddRectFilled(min, max, C(color), rounding, corners);

    public void Outline(Vector2 min, Vector2 max, Vector4 color, float rounding, float thickness = 1) =>
        list.AddRect(min, max, C(color), rounding, ImDrawFlags.RoundCornersAll, thickness);

    /// <summary>A soft shadow: a few widening, fading outlines of a rounded shape.</summary>
    public void SoftShadow(Vector2 min, Vector2 max, float rounding, float spread)
    {
        const int Steps = 6;
        for (var i = Steps; i >= 1; i--)
        {
            // Filled layers run from largest to smallest and overlap, so the shadow is densest
            // near the shape. With a spread of 18 they grow by 18, 15 and so on down to 3, all
            // shifted 6.3 down.
            var grow = spread * i / Steps;
            var offset = new Vector2(0, spread * 0.35f);
            Rect(min - new Vector2(grow) + offset, max + new Vector2(grow) + offset, MenuTheme.Shadow.WithAlpha(0.9f / Steps), rounding + grow);
        }
    }

    public void Circle(Vector2 centre, float radius, Vector4 color) => list.AddCircleFilled(centre, radius, C(color), 40);

    public void Ring(Vector2 centre, float radius, Vector4 color, float thickness) => list.AddCircle(centre, radius, C(color), 40, thickness);

    public void Line(Vector2 a, Vector2 b, Vector4 color, float thickness) => list.AddLine(a, b, C(color), thickness);

    /// <summary>A chevron pointing right, turned by <paramref name="degrees"/> counter-clockwise (−90 points down).</summary>
    public void Chevron(Vector2 centre, float size, float degrees, Vector4 color, float thickness)
    {
        // Screen y grows downwards, so the sign is flipped to make positive degrees turn
        // counter-clockwise. At −90 the tip at (0.55h, 0) lands at (0, 0.55h), below the centre.
        var angle = -degrees * MathF.PI / 180;
        var (sin, cos) = MathF.SinCos(angle);
        Vector2 Turn(Vector2 p) => centre + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        var h = size * 0.5f;
        Span<Vector2> points = [Turn(new(-h * 0.45f, -h)), Turn(new(h * 0.55f, 0)), Turn(new(-h * 0.45f, h))];
        // ImGui reads three points onwards from this reference, which works because a span is
        // contiguous. Without the closed flag the back of the chevron stays open.
        list.AddPolyline(ref points[0], 3, C(color), ImDrawFlags.None, thickness);
    }

    /// <summary>
    /// Whole-pixel positions keep the glyphs from being blurred between pixels.
    /// </summary>
    public void Text(ImFontPtr font, Vector2 position, Vector4 color, string text) =>
        list.AddText(font, font.FontSize, new Vector2(MathF.Round(position.X), MathF.Round(position.Y)), C(color), text);

    /// <summary>Text cut with an ellipsis to fit <paramref name="maxWidth"/>, vertically centred on <paramref name="centreY"/>.</summary>
    public void TextFit(ImFontPtr font, float x, float centreY, float maxWidth, Vector4 color, string text)
    {
        var shown = Fit(font, text, maxWidth);
        // Text is placed by its top edge, so half the font size is taken off, plus 6% as a small
        // lift: a 16-pixel font starts 8.96 above centreY.
        Text(font, new Vector2(x, centreY - font.FontSize * 0.5f - font.FontSize * 0.06f), color, shown);
    }

    public void TextCentred(ImFontPtr font, Vector2 centre, Vector4 color, string text, float maxWidth = float.MaxValue)
    {
        var shown = Fit(font, text, maxWidth);
        // The cut text is measured, not the full one, so a shortened label is still centred.
        var size = Measure(font, shown);
        Text(font, new Vector2(centre.X - size.X * 0.5f, centre.Y - font.FontSize * 0.5f - font.FontSize * 0.06f), color, shown);
    }

    public static unsafe Vector2 Measure(ImFontPtr font, string text)
    {
        // Pinning an empty array gives a null pointer, so empty text is answered here with no
        // width but a full line height.
        if (text.Length == 0) return new Vector2(0, font.FontSize);
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        Vector2 size;
        // ImGui takes UTF-8 with an end pointer, so the length is in bytes: "é" counts as two.
        fixed (byte* start = bytes)
            ImGuiNative.ImFont_CalcTextSizeA(&size, font.NativePtr, font.FontSize, float.MaxValue, 0, start, start + bytes.Length, null);
        return size;
    }

    /// <summary>
    /// Drops one character at a time from the end until the text and its ellipsis fit. Text that
    /// fits is returned unchanged.
    /// </summary>
    public static string Fit(ImFontPtr font, string text, float maxWidth)
    {
        if (Measure(font, text).X <= maxWidth) return text;
        for (var length = text.Length - 1; length > 0; length--)
        {
            // Trimming avoids a gap before the ellipsis: "Deep blue" cut after five characters
            // becomes "Deep…".
            var cut = text[..length].TrimEnd() + "…";
            if (Measure(font, cut).X <= maxWidth) return cut;
        }
        // The ellipsis is returned even where maxWidth is narrower than it, so the result can be
        // wider than asked.
        return "…";
    }
}
