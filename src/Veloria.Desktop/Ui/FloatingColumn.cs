using System.Numerics;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Where the floating buttons go: a column down from the top right corner of the screen. While the menu window
/// is open and the column would cross it, the column moves beside the window, to its left; where there is no
/// room beside it (a sheet across the whole width), the buttons that would lie on the window are left out.
/// A floating button is never drawn over the window.
/// </summary>
public static class FloatingColumn
{
    /// <param name="sizes">Each button's side, top to bottom.</param>
    /// <param name="offsets">Each button's sideways offset (the safe area's), added to its place.</param>
    /// <returns>Each button's rectangle, or null for a button left out.</returns>
    public static (Vector2 Min, Vector2 Max)?[] Place(Vector2 screen, float margin, float gap, IReadOnlyList<float> sizes,
        IReadOnlyList<float> offsets, (Vector2 Min, Vector2 Max)? window)
    {
        var right = screen.X - margin;
        var placed = Stack(right, margin, gap, sizes, offsets);
        if (window is not { } open || !placed.Any(r => Overlaps(r, open))) return [.. placed.Select(r => ((Vector2, Vector2)?)r)];

        var widest = sizes.Count > 0 ? sizes.Max() : 0;
        var beside = open.Min.X - margin;
        if (beside - widest >= margin)
        {
            var moved = Stack(beside, margin, gap, sizes, offsets);
            if (!moved.Any(r => Overlaps(r, open))) return [.. moved.Select(r => ((Vector2, Vector2)?)r)];
        }
        return [.. placed.Select(r => Overlaps(r, open) ? null : ((Vector2, Vector2)?)r)];
    }

    static List<(Vector2 Min, Vector2 Max)> Stack(float right, float top, float gap, IReadOnlyList<float> sizes, IReadOnlyList<float> offsets)
    {
        var rects = new List<(Vector2, Vector2)>(sizes.Count);
        var y = top;
        for (var i = 0; i < sizes.Count; i++)
        {
            var min = new Vector2(right - sizes[i] + offsets[i], y);
            rects.Add((min, min + new Vector2(sizes[i])));
            y += sizes[i] + gap;
        }
        return rects;
    }

    public static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
