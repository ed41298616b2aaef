/*
 * Adds a source dropdown and a 16:9 preview to a card that has the sources dropdown as a child;
 * other cards get no height and no drawing. DrawCard calls NdiPartsHeight to reserve the room and
 * DrawNdiParts to fill it, so the gaps in both must agree. The open state of the list lives in
 * ImGui's popup and is copied to the dropdown in each frame that draws it.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Desktop.Gpu;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;
using Veloria.Ndi;

namespace Veloria.Desktop.Ui;

// The NDI panel's own parts inside its card: the source list, which opens into all names, and the preview
// of the received picture.
public sealed partial class MenuDrawer
{
    const float SourceRowHeight = 36, PreviewAspect = 16f / 9;

    /// <summary>The height the card's NDI parts take at <paramref name="width"/>; 0 for a card without them.</summary>
    float NdiPartsHeight(SceneObject card, float width)
    {
        if (card.Child<UiDropdown>(NdiPanels.SourcesName) == null) return 0;
        // Gap, source row, gap and preview, in the order DrawNdiParts places them; at a width of
        // 320 the preview takes 180.
        return U(14) + U(SourceRowHeight) + U(12) + width / PreviewAspect;
    }

    void DrawNdiParts(MenuPainter painter, SceneObject card, Vector2 origin, float width)
    {
        if (card.Child<UiDropdown>(NdiPanels.SourcesName) is not { } sources) return;
        var min = origin + new Vector2(0, U(14));
        var max = min + new Vector2(width, U(SourceRowHeight));
        DrawSourceList(painter, sources, min, max);

        var previewMin = new Vector2(min.X, max.Y + U(12));
        var previewMax = previewMin + new Vector2(width, width / PreviewAspect);
        var picture = card.Child<UiImage>(NdiPanels.PreviewName)?.picture;
        if (picture is GlImage image && image.IsCreated)
        {
            // Black fills the bars beside or above a picture of another shape.
            painter.Rect(previewMin, previewMax, new Vector4(0, 0, 0, 1), U(10));
            // The whole picture, centred at its own shape; textures keep the bottom row first.
            var aspect = image.Height > 0 ? (float)image.Width / image.Height : PreviewAspect;
            // In a 320 × 180 preview a 4:3 picture becomes 240 × 180 with 40 free on each side,
            // and a 2:1 picture 320 × 160 with 10 above and below.
            var size = aspect > PreviewAspect ? new Vector2(width, width / aspect) : new Vector2(width / PreviewAspect * aspect, width / PreviewAspect);
            var at = previewMin + (previewMax - previewMin - size) * 0.5f;
            // AddImage bypasses the painter, so the card's fade is passed on through the tint's
            // alpha.
            painter.List.AddImage((IntPtr)image.Texture, at, at + size, new Vector2(0, 1), new Vector2(1, 0),
                ImGui.ColorConvertFloat4ToU32(new Vector4(1, 1, 1, painter.Opacity)));
        }
        else
        {
            painter.Rect(previewMin, previewMax, MenuTheme.Control, U(10));
            painter.TextCentred(fonts.Small, (previewMin + previewMax) * 0.5f, MenuTheme.TextSecondary,
                sources.CurrentText.Length == 0 ? "No source chosen" : "Waiting for a picture (the background \"NDI\" receives it)", width - U(16));
        }
    }

    void DrawSourceList(MenuPainter painter, UiDropdown sources, Vector2 min, Vector2 max)
    {
        var height = max.Y - min.Y;
        painter.Rect(min, max, MenuTheme.Control, height * 0.5f);
        var open = HitArea("##ndi-sources", min, max, out var hovered, out _);
        // A chosen name is shown even while the list is empty; the two hints only appear without a
        // choice.
        var shown = sources.CurrentText.Length > 0 ? sources.CurrentText : sources.options.Count == 0 ? "No sources found yet" : "Choose a source";
        painter.TextCentred(fonts.BodyStrong, (min + max) * 0.5f, hovered ? MenuTheme.TextPrimary : MenuTheme.TextPrimary.WithAlpha(0.9f), shown, max.X - min.X - U(40));
        painter.Chevron(new Vector2(max.X - height * 0.5f, (min.Y + max.Y) * 0.5f), U(9), -90, MenuTheme.TextSecondary, Math.Max(1.5f, U(1.8f)));
        var popup = "ndi-sources" + Id(sources);
        if (open && sources.options.Count > 0) ImGui.OpenPopup(popup);
        ImGui.SetNextWindowPos(new Vector2(min.X, max.Y + U(4)));
        // Equal minimum and maximum widths tie the popup to the row's width, while its height
        // follows the names up to U(320). Both SetNextWindow calls apply to the window begun next,
        // so they stay directly before BeginPopup.
        ImGui.SetNextWindowSizeConstraints(new Vector2(max.X - min.X, 0), new Vector2(max.X - min.X, U(320)));
        sources.expanded = ImGui.BeginPopup(popup);
        // EndPopup may only be called when BeginPopup returned true, hence the early return.
        if (!sources.expanded) return;
        RecordPopupArea();
        for (var i = 0; i < sources.options.Count; i++)
        {
            // A for loop has a single i for all its passes, so an action run after the loop would
            // see the final count; the copy keeps this row's index.
            var position = i;
            ImGui.PushFont(i == sources.value ? fonts.BodyStrong : fonts.Body);
            // The index after "##" is not displayed, but it keeps two sources of the same name
            // apart.
            if (ImGui.Selectable(sources.options[i] + "##" + i, i == sources.value)) Act(() => sources.Choose(position));
            ImGui.PopFont();
        }
        ImGui.EndPopup();
    }
}
