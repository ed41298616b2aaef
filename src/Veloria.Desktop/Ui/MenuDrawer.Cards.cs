/*
 * Draws the overlay objects that are active in the scene as cards, in two passes over the same
 * parts. DrawCards picks the host's objects and DrawCard does the rest, also for the boot scene's
 * diagnostic window. It first adds up the height of text, switches, NDI parts, shortcuts and
 * button lines, then paints them downwards with a running y. Both passes must use the same sizes
 * and gaps, or the content no longer fits its panel. A drawn card adds its rectangle to the shared
 * areas, and its clicks go to Act.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.RandomMode;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The cards over the fluid (tutorial steps, the rate prompt, the other apps). A card is a glass panel in
// the middle of the screen: an optional drawing, a title, a text and its buttons, the one the card suggests
// filled with the accent.
public sealed partial class MenuDrawer
{
    const float CardWidth = 400, IllustrationHeight = 132;
    const string CloseButtonName = MenuOverlays.CloseName;

    /// <summary>
    /// Each card gets its own ImGui window, so several can be active in one frame. Only tutorial
    /// steps pass a step number, counted from 1; the zeros elsewhere switch the step dots off.
    /// Without a tutorial the array is empty and the loop does nothing.
    /// </summary>
    void DrawCards(UIStateMachineFluid host)
    {
        SceneObject?[] steps = host.tutorial is { } t ? [t.tut1, t.tut2, t.tut3, t.tut4, t.tut5] : [];
        for (var i = 0; i < steps.Length; i++)
            if (steps[i] is { ActiveInHierarchy: true } step) DrawCard(step, i + 1, steps.Length);
        if (host.feedback is { ActiveInHierarchy: true } feedback) DrawCard(feedback, 0, 0);
        if (host.appAd is { ActiveInHierarchy: true } apps) DrawCard(apps, 0, 0);
        if (host.GameObject.FindChild(MenuOverlays.NoMicrophoneName) is { ActiveInHierarchy: true } noMicrophone) DrawCard(noMicrophone, 0, 0);
        if (host.randomizeConfigure is { ActiveInHierarchy: true } sections) DrawCard(sections, 0, 0);
        if (host.Settings?.visualizerFeature is { ActiveInHierarchy: true } feature) DrawCard(feature, 0, 0);
        if (host.ndiUI is { ActiveInHierarchy: true } ndiPanel) DrawCard(ndiPanel, 0, 0);
        if (host.ndiInfo is { ActiveInHierarchy: true } ndiInfo) DrawCard(ndiInfo, 0, 0);
        if (host.shortcuts is { ActiveInHierarchy: true } shortcuts) DrawCard(shortcuts, 0, 0);
    }

    void DrawCard(SceneObject card, int step, int steps)
    {
        // A card at 0.01 or less is skipped before any window begins, so it takes no clicks and
        // records no area.
        var shown = EaseOut(Visibility(card));
        if (shown <= 0.01f) return;
        var width = Math.Min(U(CardWidth), screen.X - 2 * U(MenuTheme.Margin));
        var pad = U(22);
        var textWidth = width - 2 * pad;
        var icon = card.Child<UiIcon>("Icon");
        var text = CardText(card);
        // The text is measured in the font and at the width it is later wrapped to; a difference
        // would change its line count and push the parts below it out of place.
        ImGui.PushFont(fonts.Body);
        var textHeight = text.Length > 0 ? ImGui.CalcTextSize(text, false, textWidth).Y : 0;
        ImGui.PopFont();
        var allButtons = card.FindChild(MenuOverlays.ButtonsName)?.Children.Where(b => b.ActiveSelf).ToList() ?? [];
        // A button named "Close" is the card's corner cross rather than one of its choices.
        var close = allButtons.FirstOrDefault(b => b.Name == CloseButtonName);
        // The cross is taken out of the choices, so it neither takes room in the button lines nor
        // is drawn twice.
        var buttons = allButtons.Where(b => b != close).ToList();
        var buttonHeight = U(36);
        var lines = ButtonLines(buttons, textWidth, buttonHeight);
        var switches = card.FindChild(MenuOverlays.SwitchesName)?.Children.Where(o => o.ActiveSelf && o.GetComponent<UiToggle>() != null).ToList() ?? [];
        // Two switches share a row and an odd one gets a row to itself: 5 switches give (5 + 1) /
        // 2 = 3 rows.
        var switchRows = (switches.Count + 1) / 2;
        // Each term matches a step of y further down, so a new part needs its height here and the
        // same advance there. ButtonLines returns at least one line, so a card without buttons
        // still keeps room for one.
        var height = pad + (icon != null ? U(IllustrationHeight) + U(16) : 0) + fonts.Title.FontSize + (textHeight > 0 ? U(8) + textHeight : 0)
            + (switchRows > 0 ? U(14) + switchRows * U(SwitchRowHeight) : 0) + NdiPartsHeight(card, textWidth) + ShortcutsHeight(card, textWidth) + U(22) + lines.Count * buttonHeight + (lines.Count - 1) * U(8) + pad;
        // The card rises into place as it appears: at shown 0.5 it sits U(14) below its final
        // position, at 1 exactly on it.
        var min = new Vector2((FreeWidth(width) - width) * 0.5f, (screen.Y - height) * 0.5f + (1 - shown) * U(28));
        var max = min + new Vector2(width, height);

        // The window reaches U(30) past the card on all four sides, which leaves room for the
        // shadow painted outside min and max.
        ImGui.SetNextWindowPos(min - new Vector2(U(30)));
        ImGui.SetNextWindowSize(max - min + new Vector2(U(60)));
        // Created in front of the menu window: ImGui puts a new window that may not come to the front behind all others.
        ImGui.Begin("##card-" + card.Name, Plain & ~ImGuiWindowFlags.NoBringToFrontOnFocus);
        var painter = new MenuPainter(ImGui.GetWindowDrawList(), shown);
        var rounding = U(24);
        painter.SoftShadow(min, max, rounding, U(20));
        painter.Rect(min, max, MenuTheme.Glass with { W = 0.96f }, rounding);
        painter.Outline(min, max, MenuTheme.GlassEdge, rounding);
        if (close?.GetComponent<UiButton>() is { } closeButton && CornerCross(painter, new Vector2(max.X - pad - U(12), min.Y + pad + U(10))))
            Act(closeButton.Click);

        var y = min.Y + pad;
        if (icon != null)
        {
            var artMin = new Vector2(min.X + pad, y);
            var artMax = new Vector2(max.X - pad, y + U(IllustrationHeight));
            DrawIllustration(painter, icon.name, artMin, artMax);
            y = artMax.Y + U(16);
        }
        if (card.Child<UiText>("Title") is { } title) painter.Text(fonts.Title, new Vector2(min.X + pad, y), MenuTheme.TextPrimary, title.text);
        // The centre is set so that the last dot ends up U(4) inside the padding: with five steps
        // the row reaches two gaps of U(14) to either side of it.
        if (steps > 0) DrawStepDots(painter, step, steps, new Vector2(max.X - pad - U(14) * (steps - 1) * 0.5f - U(4), y + fonts.Title.FontSize * 0.5f));
        // The title's line is counted even when the card has no title, as it is in the height.
        y += fonts.Title.FontSize;
        if (textHeight > 0)
        {
            ImGui.SetCursorScreenPos(new Vector2(min.X + pad, y + U(8)));
            ImGui.PushFont(fonts.Body);
            // ImGui draws this text itself, without the painter's opacity, so the fade is applied
            // by hand. The factor 1.3 makes it reach full strength early, at a shown of about
            // 0.77.
            ImGui.PushStyleColor(ImGuiCol.Text, MenuTheme.TextSecondary.WithAlpha(Math.Min(1, shown * 1.3f)));
            PushWrapAt(max.X - pad);
            ImGui.TextUnformatted(text);
            ImGui.PopTextWrapPos();
            ImGui.PopStyleColor();
            ImGui.PopFont();
            y += U(8) + textHeight;
        }

        if (switchRows > 0)
        {
            y += U(14);
            DrawSwitchGrid(painter, switches, new Vector2(min.X + pad, y), max.X - pad);
            y += switchRows * U(SwitchRowHeight);
        }
        // The NDI parts and the shortcuts are asked for their heights again with the same width as
        // above, so y moves on by just what the panel reserved.
        DrawNdiParts(painter, card, new Vector2(min.X + pad, y), textWidth);
        y += NdiPartsHeight(card, textWidth);
        DrawShortcuts(painter, card, new Vector2(min.X + pad, y), textWidth);
        y += ShortcutsHeight(card, textWidth);

        y += U(22);
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            // A single line sits at the right edge; several make a grid from the left.
            var x = lines.Count > 1 ? min.X + pad : max.X - pad - line.Sum(b => b.Width) - U(8) * (line.Count - 1);
            foreach (var (button, buttonWidth) in line)
            {
                var label = button.GetComponent<ButtonManager>()?.buttonText ?? "";
                var primary = button.GetComponent<UiButton>() is { primary: true };
                // The button's name forms its ImGui ID, so names within a card have to differ. A
                // button without a UiButton is still drawn, but a click on it does nothing.
                if (Pill(painter, "##card-button-" + button.Name, new Vector2(x, y), new Vector2(x + buttonWidth, y + buttonHeight), label, primary)
                    && button.GetComponent<UiButton>() is { } press)
                    Act(press.Click);
                x += buttonWidth + U(8);
            }
            y += buttonHeight + U(8);
        }
        ImGui.End();
        // Only the card itself is recorded, not the window's wider margin for the shadow.
        areas.Add((min, max));
    }

    /// <summary>
    /// Used for both the card's height and the grid's rows, which keeps the two in step.
    /// </summary>
    const float SwitchRowHeight = 36;

    // Two columns of labelled switches, filled row by row in the panel's order.
    void DrawSwitchGrid(MenuPainter painter, List<SceneObject> switches, Vector2 origin, float right)
    {
        // What remains after the gap of U(16) is halved. Index 3, for example, lands in column 3 %
        // 2 = 1 and row 3 / 2 = 1.
        var columnWidth = (right - origin.X - U(16)) * 0.5f;
        for (var i = 0; i < switches.Count; i++)
        {
            var x = origin.X + (i % 2) * (columnWidth + U(16));
            var y = origin.Y + (i / 2) * U(SwitchRowHeight);
            var centreY = y + U(SwitchRowHeight) * 0.5f;
            // The caller passes only objects that have a UiToggle, which is what the
            // null-forgiving operator relies on.
            var toggle = switches[i].GetComponent<UiToggle>()!;
            // A switch carries two texts, one for each state, and the label follows the current
            // one.
            var label = switches[i].ChildText(toggle.isOn ? RandomizeOptions.OnLabel : RandomizeOptions.OffLabel);
            painter.TextFit(fonts.Body, x, centreY, columnWidth - U(56), MenuTheme.TextPrimary.WithAlpha(0.88f), label);
            // The pushed ID keeps the switches apart for ImGui, though all of them are drawn by
            // the same code.
            ImGui.PushID(Id(toggle));
            DrawSwitch(painter, toggle, new Vector2(x + columnWidth, centreY + U(MenuTheme.ControlHeight) * 0.5f));
            ImGui.PopID();
        }
    }

    // The rate prompt shows the one message its random choice switched on; other cards their "Text".
    static string CardText(SceneObject card)
    {
        // A card with a messages object never falls back to "Text": if no message is active, its
        // text is empty and takes no height.
        if (card.FindChild(MenuOverlays.MessagesName) is { } messages)
            return messages.Children.FirstOrDefault(m => m.ActiveSelf)?.GetComponent<UiText>()?.text ?? "";
        return card.ChildText("Text");
    }

    // Buttons keep their order and fill lines from the right edge; a line breaks when the next would not fit.
    List<List<(SceneObject Button, float Width)>> ButtonLines(List<SceneObject> buttons, float width, float height)
    {
        var lines = new List<List<(SceneObject, float)>> { new() };
        var used = 0f;
        foreach (var button in buttons)
        {
            var label = button.GetComponent<ButtonManager>()?.buttonText ?? "";
            // A button is at least U(84) wide for short labels and at most the full line for long
            // ones.
            var buttonWidth = Math.Min(width, Math.Max(U(84), MenuPainter.Measure(fonts.BodyStrong, label).X + U(34)));
            // The first button of a line is accepted without this test, so no line but the initial
            // one can be empty. With a width of 356 and gaps of 8, two buttons of 150 use 308; a
            // third would need 466 and starts a new line.
            if (lines[^1].Count > 0 && used + U(8) + buttonWidth > width)
            {
                lines.Add([]);
                used = 0;
            }
            used += (lines[^1].Count > 0 ? U(8) : 0) + buttonWidth;
            lines[^1].Add((button, buttonWidth));
        }
        if (lines.Count < 2) return lines;
        // Once there are several lines, the first one's count sets one width for all buttons: two
        // per line in 356 gives (356 - 8) / 2 = 174, also for a single button on the last line.
        // The count cannot be 0, as a line only breaks after it holds a button.
        var perLine = lines[0].Count;
        var even = (width - U(8) * (perLine - 1)) / perLine;
        return [.. lines.Select(line => line.Select(b => (b.Item1, even)).ToList())];
    }

    bool CornerCross(MenuPainter painter, Vector2 centre)
    {
        var radius = U(13);
        // The hit area is the square around the circle, and it comes first because the colours
        // below depend on hovered.
        var clicked = HitArea("##card-close", centre - new Vector2(radius), centre + new Vector2(radius), out var hovered, out _);
        if (hovered) painter.Circle(centre, radius, MenuTheme.ControlHover);
        var arm = radius * 0.38f;
        var thickness = Math.Max(1.5f, U(1.6f));
        var ink = hovered ? MenuTheme.TextPrimary : MenuTheme.TextSecondary;
        painter.Line(centre - new Vector2(arm), centre + new Vector2(arm), ink, thickness);
        painter.Line(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), ink, thickness);
        return clicked;
    }

    void DrawStepDots(MenuPainter painter, int step, int steps, Vector2 centre)
    {
        var gap = U(14);
        // The row is centred: five dots start two gaps left of the centre and end two gaps right
        // of it. The current step is a bar of U(14) by U(6), the others are dots of U(6) across.
        var x = centre.X - gap * (steps - 1) * 0.5f;
        for (var i = 1; i <= steps; i++, x += gap)
        {
            if (i == step) painter.Rect(new Vector2(x - U(7), centre.Y - U(3)), new Vector2(x + U(7), centre.Y + U(3)), MenuTheme.Accent, U(3));
            else painter.Circle(new Vector2(x, centre.Y), U(3), MenuTheme.TextFaint);
        }
    }
}
