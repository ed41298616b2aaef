/*
 * Measures and draws the rows of the shortcuts card. ShortcutsHeight and DrawShortcuts walk the
 * same entries with the same top space, gap and EntryHeight, so the room reserved and the rows
 * drawn agree only while both are changed together.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The keys and gestures inside their card: what to press on the left, as a key cap, and what it does on the
// right, wrapped to the card's width.
public sealed partial class MenuDrawer
{
    const float KeysColumn = 124, EntryGap = 6;

    /// <summary>
    /// Starts with 10 units and adds 6 after each entry, the last included: two entries of one
    /// short line need 10 + 30 + 30 = 70 units. A card without its entries object takes no height.
    /// </summary>
    float ShortcutsHeight(SceneObject card, float width)
    {
        if (card.FindChild(ShortcutsCard.EntriesName) is not { } entries) return 0;
        var height = U(10);
        foreach (var entry in entries.Children) height += EntryHeight(entry, width) + U(EntryGap);
        return height;
    }

    float EntryHeight(SceneObject entry, float width)
    {
        ImGui.PushFont(fonts.Body);
        // The body font must be pushed first, because the size is measured in the current font.
        // The wrap width equals the one DrawShortcuts leaves right of the key column.
        var meaning = ImGui.CalcTextSize(entry.ChildText(ShortcutsCard.MeaningName), false, width - U(KeysColumn)).Y;
        ImGui.PopFont();
        return Math.Max(U(24), meaning);
    }

    void DrawShortcuts(MenuPainter painter, SceneObject card, Vector2 origin, float width)
    {
        if (card.FindChild(ShortcutsCard.EntriesName) is not { } entries) return;
        var y = origin.Y + U(10);
        foreach (var entry in entries.Children)
        {
            var height = EntryHeight(entry, width);
            var keys = entry.ChildText(ShortcutsCard.KeysName);
            // The cap hugs its text with 8 units either side but stops at 112 units, keeping 12
            // free before the meaning; TextFit then gets at most 96.
            var capWidth = Math.Min(U(KeysColumn) - U(12), MenuPainter.Measure(fonts.BodyStrong, keys).X + U(16));
            var capMin = new Vector2(origin.X, y + (Math.Min(height, U(24)) - U(24)) * 0.5f);
            painter.Rect(capMin, capMin + new Vector2(capWidth, U(24)), MenuTheme.Control, U(7));
            painter.Outline(capMin, capMin + new Vector2(capWidth, U(24)), MenuTheme.GlassEdge, U(7));
            painter.TextFit(fonts.BodyStrong, capMin.X + U(8), capMin.Y + U(12), capWidth - U(16), MenuTheme.AccentBright, keys);

            var textX = origin.X + U(KeysColumn);
            // One line of text centred on the key cap; a longer text starts level with it.
            var lineHeight = fonts.Body.FontSize;
            ImGui.SetCursorScreenPos(new Vector2(textX, capMin.Y + (U(24) - lineHeight) * 0.5f));
            ImGui.PushFont(fonts.Body);
            ImGui.PushStyleColor(ImGuiCol.Text, MenuTheme.TextPrimary.WithAlpha(0.85f * painter.Opacity));
            PushWrapAt(origin.X + width);
            ImGui.TextUnformatted(entry.ChildText(ShortcutsCard.MeaningName));
            ImGui.PopTextWrapPos();
            ImGui.PopStyleColor();
            ImGui.PopFont();
            y += height + U(EntryGap);
        }
    }
}
