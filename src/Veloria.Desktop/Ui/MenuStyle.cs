/*
 * Fills the style of the current ImGui context, which must exist before the call. Each size is a
 * fixed number times the scale, not a multiple of the value already there, so applying it again
 * with another scale replaces the sizes instead of compounding them. Colours come from MenuTheme
 * and do not depend on the scale; entries not assigned here keep what they had.
 */
using System.Numerics;
using ImGuiNET;

namespace Veloria.Desktop.Ui;

/// <summary>
/// ImGui's own styling, for the few widgets the menu takes as they are (text fields, the colour picker,
/// choice lists): the same glass, accent and roundings as the drawn rows, at the canvas scale.
/// </summary>
public static class MenuStyle
{
    public static void Apply(float scale)
    {
        var style = ImGui.GetStyle();
        style.WindowPadding = new Vector2(10 * scale, 8 * scale);
        style.WindowBorderSize = 0;
        style.WindowRounding = 0;
        style.PopupRounding = 14 * scale;
        // Not scaled, so the popup edge stays one pixel wide at every canvas scale.
        style.PopupBorderSize = 1;
        style.FrameRounding = 9 * scale;
        style.FrameBorderSize = 0;
        style.FramePadding = new Vector2(10 * scale, 6 * scale);
        style.ItemSpacing = new Vector2(8 * scale, 6 * scale);
        style.ItemInnerSpacing = new Vector2(6 * scale, 6 * scale);
        style.SelectableTextAlign = new Vector2(0.5f, 0.5f);
        style.GrabRounding = 8 * scale;
        style.ScrollbarSize = 6 * scale;
        style.ScrollbarRounding = 3 * scale;
        style.AntiAliasedFill = true;
        style.AntiAliasedLines = true;

        var colors = style.Colors;
        colors[(int)ImGuiCol.Text] = MenuTheme.TextPrimary;
        colors[(int)ImGuiCol.TextDisabled] = MenuTheme.TextFaint;
        // Replaces the alpha outright, 0.84 becoming 0.97, so rows under an open popup barely show
        // through.
        colors[(int)ImGuiCol.PopupBg] = MenuTheme.Glass with { W = 0.97f };
        colors[(int)ImGuiCol.Border] = MenuTheme.GlassEdge;
        colors[(int)ImGuiCol.FrameBg] = MenuTheme.Control;
        colors[(int)ImGuiCol.FrameBgHovered] = MenuTheme.ControlHover;
        colors[(int)ImGuiCol.FrameBgActive] = MenuTheme.ControlHover;
        // WithAlpha multiplies, and the accent's own alpha is 1, so the factors are the final
        // alphas: 0.16 hovered, 0.24 selected, 0.32 pressed.
        colors[(int)ImGuiCol.Header] = MenuTheme.Accent.WithAlpha(0.24f);
        colors[(int)ImGuiCol.HeaderHovered] = MenuTheme.Accent.WithAlpha(0.16f);
        colors[(int)ImGuiCol.HeaderActive] = MenuTheme.Accent.WithAlpha(0.32f);
        colors[(int)ImGuiCol.TextSelectedBg] = MenuTheme.Accent.WithAlpha(0.4f);
        // Zero alpha hides the frame ImGui draws around the item with navigation focus.
        colors[(int)ImGuiCol.NavHighlight] = Vector4.Zero;
        colors[(int)ImGuiCol.ScrollbarBg] = Vector4.Zero;
        colors[(int)ImGuiCol.ScrollbarGrab] = MenuTheme.TextFaint;
        colors[(int)ImGuiCol.ScrollbarGrabHovered] = MenuTheme.TextSecondary;
        colors[(int)ImGuiCol.ScrollbarGrabActive] = MenuTheme.TextPrimary;
        colors[(int)ImGuiCol.ModalWindowDimBg] = MenuTheme.Dim;
    }
}
