/*
 * Draws the row's active buttons as a horizontal strip of picture tiles and handles its scrolling
 * and tapping. A single hit area covers the whole strip; the tile meant is found by comparing the
 * mouse position with each tile's rectangle. The scroll position and the length of the current
 * drag live in fields, because they have to last from one call to the next.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Desktop.Gpu;
using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The preset gallery: a strip of picture tiles that scrolls sideways; a tap on a tile loads its preset.
public sealed partial class MenuDrawer
{
    const float TileWidth = 168, TileGap = 10, LabelHeight = 22;

    /// <summary>
    /// In pixels, from 0 at the first tile to maxScroll; clamped on each call, so it also recovers
    /// when tiles disappear or the strip grows.
    /// </summary>
    float galleryScroll;
    /// <summary>
    /// The sideways distance covered during the current press, counted in both directions, so
    /// dragging out and back still counts as a drag.
    /// </summary>
    float galleryDrag;

    void DrawGallery(MenuPainter painter, SceneObject row, Vector2 min, Vector2 max)
    {
        var tiles = row.Children.Where(t => t.ActiveSelf && t.GetComponent<UiButton>() != null).ToList();
        var pad = U(MenuTheme.CardPadding);
        var stripMin = new Vector2(min.X + pad, min.Y + U(6));
        var stripMax = new Vector2(max.X - pad, max.Y - U(6));
        var tileWidth = U(TileWidth);
        var step = tileWidth + U(TileGap);
        // The last tile has no gap after it: 10 tiles take 10 * 178 - 10 = 1770 units. Tiles that
        // all fit give 0, and the strip stays put.
        var maxScroll = Math.Max(0, tiles.Count * step - U(TileGap) - (stripMax.X - stripMin.X));

        var io = ImGui.GetIO();
        var clicked = HitArea("##gallery", stripMin, stripMax, out var hovered, out var held);
        if (hovered && io.MouseWheel != 0) galleryScroll -= io.MouseWheel * U(60);
        if (hovered && io.MouseWheelH != 0) galleryScroll -= io.MouseWheelH * U(60);
        if (held)
        {
            galleryScroll -= io.MouseDelta.X;
            galleryDrag += Math.Abs(io.MouseDelta.X);
        }
        galleryScroll = Math.Clamp(galleryScroll, 0, maxScroll);

        ImGui.PushClipRect(stripMin, stripMax, true);
        var pictureHeight = stripMax.Y - stripMin.Y - U(LabelHeight);
        for (var i = 0; i < tiles.Count; i++)
        {
            var tileMin = new Vector2(stripMin.X + i * step - galleryScroll, stripMin.Y);
            var tileMax = new Vector2(tileMin.X + tileWidth, stripMax.Y);
            // Tiles wholly outside the strip are skipped, which spares the drawing and changes
            // nothing for taps.
            if (tileMax.X < stripMin.X || tileMin.X > stripMax.X) continue;
            var tile = tiles[i];
            // The picture sits two levels down, in the first child's first child. If either is
            // missing, a plain rectangle is drawn instead.
            var image = tile.Children.Count > 0 && tile.Children[0].Children.Count > 0 ? tile.Children[0].Children[0].GetComponent<UiImage>() : null;
            // The whole picture shows, centred, at its own shape.
            var aspect = image?.picture is { Width: > 0, Height: > 0 } shape ? (float)shape.Width / shape.Height : 16f / 9;
            // Limited by the tile's height or its width, whichever is reached first. A 16:9
            // picture in a tile of 168 units needs 94.5 in height; with less room than that it
            // becomes narrower.
            var shownHeight = Math.Min(pictureHeight, tileWidth / aspect);
            var shownWidth = shownHeight * aspect;
            var pictureMin = new Vector2(tileMin.X + (tileWidth - shownWidth) * 0.5f, tileMin.Y + (pictureHeight - shownHeight) * 0.5f);
            var pictureMax = pictureMin + new Vector2(shownWidth, shownHeight);
            var rounding = U(8);
            if (image?.picture is GlImage picture && picture.IsCreated)
                painter.List.AddImageRounded((IntPtr)picture.Texture, pictureMin, pictureMax, new Vector2(0, 1), new Vector2(1, 0),
                    ImGui.ColorConvertFloat4ToU32(new Vector4(1, 1, 1, painter.Opacity)), rounding);
            else painter.Rect(pictureMin, pictureMax, MenuTheme.Control, rounding);
            var button = tile.GetComponent<UiButton>();
            // The strip must be hovered too, otherwise the clipped part of a tile at the edge
            // would react outside the strip.
            var over = hovered && IsInside(io.MousePos, tileMin, tileMax) && button != null;
            painter.Outline(pictureMin, pictureMax, over ? MenuTheme.Accent.WithAlpha(0.9f) : new Vector4(1, 1, 1, 0.14f), rounding, Math.Max(1, U(over ? 1.6f : 1f)));
            var name = tile.Children.Count > 1 ? tile.Children[1].GetComponent<UiText>()?.text ?? "" : "";
            painter.TextCentred(fonts.Small, new Vector2((tileMin.X + tileMax.X) * 0.5f, tileMin.Y + pictureHeight + U(LabelHeight) * 0.5f),
                over ? MenuTheme.TextPrimary : MenuTheme.TextSecondary, name, tileWidth);
            // A drag scrolls the strip; only a tap that stayed put chooses the tile under it.
            if (clicked && over && galleryDrag < U(6)) Act(button!.Click);
        }
        ImGui.PopClipRect();
        // Reset only after the loop, so that a click reported together with the release is still
        // judged by the whole drag.
        if (!held) galleryDrag = 0;
    }
}
