/*
 * Draws the menu window and all that scrolls in it, and keeps the scroll state between frames.
 * DrawWindow places the panel, then draws the tab bar, the close button and the card list, all
 * between one Begin and End. DrawList measures the panels first, draws those in view, and only
 * then lets Scroll read the pointer, so a new offset moves the cards on the next frame. Clicks are
 * queued through Act instead of run here, since they may rebuild the tree being walked. Sizes in
 * canvas units pass through U or are multiplied by s to become pixels.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The menu window: a glass panel at the right in landscape, a sheet over the lower half in portrait, with
// the tab bar on top and the section cards scrolling below it.
public sealed partial class MenuDrawer
{
    /// <summary>
    /// The tab shown when the list was last drawn; DrawList compares it with the host's to notice a
    /// switch.
    /// </summary>
    string lastTab = "";

    // Where the window was drawn this frame, if it was.
    (Vector2 Min, Vector2 Max)? windowArea;
    /// <summary>
    /// In pixels per second, positive towards the end of the list; it outlives the frame so a flick
    /// or wheel turn can glide on.
    /// </summary>
    float scrollVelocity;

    /// <summary>
    /// An inactive window returns before windowArea is set, and Draw cleared that earlier in the
    /// frame, so FreeWidth then offers the whole screen.
    /// </summary>
    void DrawWindow(UIStateMachineFluid host, SceneObject window)
    {
        if (!window.ActiveInHierarchy) return;
        var rect = window.GetComponent<UiRect>();
        var opened = EaseOut(Visibility(window));
        var alpha = opened * (window.GetComponent<CanvasGroup>()?.alpha ?? 1);
        var landscape = screen.X > screen.Y;
        var margin = U(MenuTheme.Margin);
        // Landscape takes the window's own width, portrait the whole screen width less a margin on
        // each side; neither grows past those margins.
        var width = landscape ? Math.Min((rect?.width ?? MenuCanvas.WindowWidth) * s, screen.X - 2 * margin) : screen.X - 2 * margin;
        var height = Math.Min((rect?.height ?? 0) * s - (landscape ? 2 * margin : 0), screen.Y - 2 * margin);
        // The window slides in from the edge it is anchored to.
        var min = landscape
            ? new Vector2(screen.X - margin - width + (1 - opened) * (width + margin), (screen.Y - height) * 0.5f)
            : new Vector2(margin, screen.Y - margin - height + (1 - opened) * (height + margin));
        var max = min + new Vector2(width, height);

        ImGui.SetNextWindowPos(min);
        ImGui.SetNextWindowSize(max - min);
        ImGui.Begin("##menu-window", Plain);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), alpha);
        var rounding = U(MenuTheme.WindowRounding);
        painter.SoftShadow(min, max, rounding, U(18));
        painter.Rect(min, max, MenuTheme.Glass, rounding);
        painter.Outline(min, max, MenuTheme.GlassEdge, rounding);

        var pad = U(MenuTheme.WindowPadding);
        var barMin = min + new Vector2(pad, pad);
        // The bar stops 8 units short of the close button, which is centred on the bar's height.
        var barMax = new Vector2(max.X - pad - U(MenuTheme.CloseButton) - U(8), barMin.Y + U(MenuTheme.TabBarHeight));
        DrawTabs(painter, host, barMin, barMax);
        DrawCloseButton(painter, window, new Vector2(max.X - pad - U(MenuTheme.CloseButton) * 0.5f, (barMin.Y + barMax.Y) * 0.5f));

        var listMin = new Vector2(min.X + pad * 0.5f, barMax.Y + U(8));
        var listMax = new Vector2(max.X - pad * 0.5f, max.Y - pad * 0.5f);
        if (host.scrollView?.GetComponent<ScrollView>() is { } scroll && host.contentWrapper is { } content)
            DrawList(painter, host, scroll, content, listMin, listMax);
        ImGui.End();
        areas.Add((min, max));
        windowArea = (min, max);
        drawnNamed[window.Name] = (min, max);
    }

    /// <summary>
    /// How much of the screen, from its left edge, something <paramref name="width"/> wide is centred in: beside
    /// an open window at the right the free part, where it fits, otherwise the whole width.
    /// </summary>
    float FreeWidth(float width) =>
        windowArea is { } open && open.Min.X > width + 2 * U(MenuTheme.Margin) ? open.Min.X : screen.X;

    /// <summary>
    /// Splits the bar into equal slots, one per tab. A missing tab leaves its slot empty, so the
    /// others keep their place.
    /// </summary>
    void DrawTabs(MenuPainter painter, UIStateMachineFluid host, Vector2 min, Vector2 max)
    {
        var rounding = (max.Y - min.Y) * 0.5f;
        painter.Rect(min, max, MenuTheme.Control, rounding);
        SceneObject?[] tabs = [host.lookBtn, host.behaviourBtn, host.soundBtn];
        var width = (max.X - min.X) / tabs.Length;
        var inset = U(3);
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i] is not { } tab) continue;
            var tabMin = new Vector2(min.X + width * i, min.Y);
            var tabMax = new Vector2(tabMin.X + width, max.Y);
            var clicked = HitArea("##tab" + i, tabMin, tabMax, out var hovered, out _);
            // The tab's enabled image is what marks it as selected; no selection is stored here.
            var selected = tab.GetComponent<UiImage>() is { Enabled: true };
            // Called even when the target is 0, because Draw drops the value of a key not animated
            // in the frame, and the next hover would then jump to its target instead of fading in.
            var glow = Animate(tab, selected ? 1 : hovered ? 0.35f : 0, 0.12f);
            if (glow > 0.001f)
            {
                var pillMin = tabMin + new Vector2(inset);
                var pillMax = tabMax - new Vector2(inset);
                painter.Rect(pillMin, pillMax, MenuTheme.Accent.WithAlpha(0.2f * glow), rounding - inset);
                if (selected) painter.Outline(pillMin, pillMax, MenuTheme.Accent.WithAlpha(0.45f), rounding - inset);
            }
            var label = tab.Child<UiText>("Text");
            if (label != null)
            {
                var color = selected ? label.color : label.color.WithAlpha(hovered ? 0.9f : 0.7f);
                painter.TextCentred(fonts.For(label.style), (tabMin + tabMax) * 0.5f, color, label.text, width - 2 * inset);
            }
            if (clicked && tab.GetComponent<UiButton>() is { } button) Act(button.Click);
        }
    }

    void DrawCloseButton(MenuPainter painter, SceneObject window, Vector2 centre)
    {
        var radius = U(MenuTheme.CloseButton) * 0.5f;
        // The hit area is the square around the circle, so its corners react too.
        var clicked = HitArea("##close", centre - new Vector2(radius), centre + new Vector2(radius), out var hovered, out var held);
        painter.Circle(centre, radius, held ? MenuTheme.ControlHover : hovered ? MenuTheme.ControlHover : MenuTheme.Control);
        var arm = radius * 0.36f;
        var thickness = Math.Max(1.5f, U(1.8f));
        painter.Line(centre - new Vector2(arm), centre + new Vector2(arm), MenuTheme.TextPrimary, thickness);
        painter.Line(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), MenuTheme.TextPrimary, thickness);
        if (clicked && window.FindChild("Close")?.GetComponent<UiButton>() is { } close) Act(close.Click);
    }

    /// <summary>
    /// Lays the active panels out from top to bottom and stores the resulting scroll position back
    /// in the ScrollView.
    /// </summary>
    void DrawList(MenuPainter painter, UIStateMachineFluid host, ScrollView scroll, SceneObject content, Vector2 min, Vector2 max)
    {
        var panels = content.Children.Where(p => p.ActiveInHierarchy).ToList();
        // A new tab starts at its top; a rebuild within the tab (a preset loaded) keeps the place.
        if (host.selectedTab != lastTab)
        {
            scroll.scrollY = 0;
            scrollVelocity = 0;
            lastTab = host.selectedTab;
        }

        var cardGap = U(MenuTheme.CardGap);
        var heights = panels.Select(PanelHeight).ToList();
        // Counts a gap above the first card and below the last: three cards of 100 with gaps of 10
        // make 340, and a view of 200 can then scroll by 140.
        var contentHeight = heights.Sum() + cardGap * (panels.Count + 1);
        var viewHeight = max.Y - min.Y;
        var maxScroll = Math.Max(0, contentHeight - viewHeight);
        // scrollY is kept in canvas units, so the place survives a change of scale. The clamp
        // matters when the content has become shorter since the last frame.
        var offset = Math.Clamp(scroll.scrollY * s, 0, maxScroll);

        ImGui.PushClipRect(min, max, true);
        var y = min.Y + cardGap - offset;
        for (var i = 0; i < panels.Count; i++)
        {
            var cardMin = new Vector2(min.X + U(4), y);
            var cardMax = new Vector2(max.X - U(4), y + heights[i]);
            // Cards wholly outside the view are skipped, but y still advances past them.
            if (cardMax.Y >= min.Y && cardMin.Y <= max.Y) DrawCard(painter, panels[i], cardMin, cardMax, min.Y, max.Y);
            y += heights[i] + cardGap;
        }
        ImGui.PopClipRect();

        // Must follow the cards: ImGui gives the pointer to the item submitted first, so the
        // list's hit area, which covers them all, gets only what they leave.
        offset = Scroll(min, max, offset, maxScroll);
        scroll.scrollY = offset / s;
        DrawScrollbar(painter, min, max, offset, maxScroll, contentHeight);
    }

    // Wheel turns scroll smoothly, a drag on the list moves it directly and a flick glides on.
    float Scroll(Vector2 min, Vector2 max, float offset, float maxScroll)
    {
        var io = ImGui.GetIO();
        HitArea("##list", min, max, out var hovered, out var held);
        // The flag keeps the wheel working while an item is pressed. One notch adds 900 units per
        // second, which the decay below turns into a glide of about 900 / 6 = 150 units.
        if (ImGui.IsWindowHovered(ImGuiHoveredFlags.AllowWhenBlockedByActiveItem) && io.MouseWheel != 0 && IsInside(io.MousePos, min, max))
            scrollVelocity -= io.MouseWheel * U(900);
        if (held)
        {
            var delta = io.MouseDelta.Y;
            offset -= delta;
            // Only the last frame's movement counts, so a pointer held still before release leaves
            // no glide. A dt of zero would divide by zero.
            scrollVelocity = dt > 0 ? -delta / dt : 0;
        }
        else if (Math.Abs(scrollVelocity) > 1)
        {
            offset += scrollVelocity * dt;
            // Exponential in dt, so the glide slows equally at any frame rate.
            scrollVelocity *= MathF.Exp(-dt * 6);
        }
        else scrollVelocity = 0;
        // HitArea has just set the hand cursor, which the bare list should not show.
        if (hovered) ImGui.SetMouseCursor(ImGuiMouseCursor.Arrow);
        // Tested after the move, so a turn away from an end has already left it and keeps its
        // speed.
        if (offset <= 0 || offset >= maxScroll) scrollVelocity = 0;
        return Math.Clamp(offset, 0, maxScroll);
    }

    void DrawScrollbar(MenuPainter painter, Vector2 min, Vector2 max, float offset, float maxScroll, float contentHeight)
    {
        if (maxScroll <= 0) return;
        var viewHeight = max.Y - min.Y;
        // The thumb takes the share of the track that the view takes of the content: a view of 200
        // over 800 gives 50 pixels, but never under 28 units.
        var thumb = Math.Max(U(28), viewHeight * viewHeight / contentHeight);
        var top = min.Y + (viewHeight - thumb) * (offset / maxScroll);
        var x = max.X - U(2.5f);
        painter.Rect(new Vector2(x - U(1.5f), top + U(4)), new Vector2(x + U(1.5f), top + thumb - U(4)), MenuTheme.TextFaint, U(2));
    }

    /// <summary>
    /// The left and top edges count as inside, the right and bottom do not, so areas that touch
    /// never share a point.
    /// </summary>
    static bool IsInside(Vector2 p, Vector2 min, Vector2 max) => p.X >= min.X && p.Y >= min.Y && p.X < max.X && p.Y < max.Y;

    /// <summary>
    /// The 4 units above and below the rows match where DrawCard starts its first row.
    /// </summary>
    float PanelHeight(SceneObject panel) => panel.Children.Sum(RowHeight) + U(4) * 2;

    float RowHeight(SceneObject row)
    {
        if (!row.ActiveInHierarchy) return 0;
        var kind = row.GetComponent<RowLayout>()?.kind;
        // Gallery and link rows show content that other parts add; until they have some they take no room.
        if (kind is RowKind.Gallery or RowKind.Links && row.Children.Count == 0) return 0;
        var preferred = row.GetComponent<LayoutElement>()?.preferredHeight ?? MenuCanvas.RowHeight;
        return Math.Max(0, preferred) * s;
    }

    /// <summary>
    /// clipTop and clipBottom are the list's visible edges, used to skip rows of a card that is
    /// only partly in view.
    /// </summary>
    void DrawCard(MenuPainter painter, SceneObject panel, Vector2 min, Vector2 max, float clipTop, float clipBottom)
    {
        var cardPainter = painter.Faded(panel.GetComponent<CanvasGroup>()?.alpha ?? 1);
        var rounding = U(MenuTheme.CardRounding);
        cardPainter.Rect(min, max, MenuTheme.Card, rounding);
        cardPainter.Outline(min, max, MenuTheme.CardEdge, rounding);
        ImGui.PushID(Id(panel));
        var y = min.Y + U(4);
        var previousWasParameter = false;
        foreach (var row in panel.Children)
        {
            var height = RowHeight(row);
            // Skipped before previousWasParameter changes, so a collapsed row between two
            // parameters does not cost them their dividing line.
            if (height <= 0.5f) continue;
            var rowMin = new Vector2(min.X, y);
            var rowMax = new Vector2(max.X, y + height);
            y += height;
            var kind = row.GetComponent<RowLayout>()?.kind ?? RowKind.Parameter;
            if (kind == RowKind.Parameter && previousWasParameter)
                cardPainter.Line(new Vector2(rowMin.X + U(MenuTheme.CardPadding), rowMin.Y), new Vector2(rowMax.X - U(MenuTheme.CardPadding), rowMin.Y), MenuTheme.Hairline, 1);
            // A parameter below a player row gets a line as well, while a player row never gets
            // one above it.
            previousWasParameter = kind is RowKind.Parameter or RowKind.Player;
            if (rowMax.Y < clipTop || rowMin.Y > clipBottom) continue;
            var rowPainter = cardPainter.Faded(row.GetComponent<CanvasGroup>()?.alpha ?? 1);
            // Keyed by the row object, so widgets with equal names in different rows keep separate
            // ImGui ids.
            ImGui.PushID(Id(row));
            // A row that is growing or shrinking is laid out at its full height and shows only as much as it
            // has room for, so its content slides in and out under the row above instead of squeezing.
            ImGui.PushClipRect(rowMin, rowMax, true);
            var layoutMax = new Vector2(rowMax.X, rowMin.Y + Math.Max(height, ExpandHide.FullHeight(row) * s));
            DrawRow(rowPainter, row, kind, rowMin, layoutMax);
            ImGui.PopClipRect();
            ImGui.PopID();
        }
        ImGui.PopID();
    }
}
