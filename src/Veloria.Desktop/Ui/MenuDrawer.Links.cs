/*
 * Draws a row whose buttons are aligned to the right edge and whose label gets the space left
 * over. DrawLinks measures all buttons first, since the start of the first one depends on their
 * total width, then draws them from left to right. ButtonWidth and the choice between RoundButton
 * and Pill share the same test for a one-character label and must change together.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The tutorial and contact rows: a label on the left and their link buttons on the right. A one-character
// label ("?") is a round help button rather than a pill.
public sealed partial class MenuDrawer
{
    void DrawLinks(MenuPainter painter, SceneObject row, Vector2 min, Vector2 max)
    {
        var pad = U(MenuTheme.CardPadding);
        var centreY = (min.Y + max.Y) * 0.5f;
        var height = U(MenuTheme.ControlHeight);
        var buttons = row.Children.Where(c => c.ActiveSelf && c.GetComponent<ButtonManager>() != null).ToList();
        var gap = U(6);
        var widths = buttons.Select(b => ButtonWidth(b.GetComponent<ButtonManager>()!.buttonText, height)).ToList();
        // The left edge of the first button: widths 60 and 28 with a gap of 6 put it 94 left of
        // the padding. The Max keeps the gap at 0 for a row without buttons.
        var x = max.X - pad - widths.Sum() - gap * Math.Max(0, buttons.Count - 1);

        if (row.Child<UiText>("Label") is { } label)
            painter.TextFit(fonts.Body, min.X + pad, centreY, x - (min.X + pad) - U(10), MenuTheme.TextPrimary.WithAlpha(0.88f), label.text);

        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            var text = button.GetComponent<ButtonManager>()!.buttonText;
            var buttonMin = new Vector2(x, centreY - height * 0.5f);
            var buttonMax = new Vector2(x + widths[i], centreY + height * 0.5f);
            // The index tells buttons apart within this row only; the same IDs come up again in
            // the next row.
            var clicked = text.Length == 1
                ? RoundButton(painter, "##link" + i, buttonMin, buttonMax, text)
                : Pill(painter, "##link" + i, buttonMin, buttonMax, text, primary: false);
            if (clicked && button.GetComponent<UiButton>() is { } press) Act(press.Click);
            x += widths[i] + gap;
        }
    }

    /// <summary>
    /// A one-character label gets a width equal to the height, which makes the area square for the
    /// circle.
    /// </summary>
    float ButtonWidth(string label, float height) =>
        label.Length == 1 ? height : MenuPainter.Measure(fonts.BodyStrong, label).X + U(26);

    bool RoundButton(MenuPainter painter, string id, Vector2 min, Vector2 max, string label)
    {
        var clicked = HitArea(id, min, max, out var hovered, out var held);
        var centre = (min + max) * 0.5f;
        var radius = (max.Y - min.Y) * 0.5f;
        // Held wins over hovered, since a pressed button is usually both.
        painter.Circle(centre, radius, held ? MenuTheme.Track : hovered ? MenuTheme.ControlHover : MenuTheme.Control);
        painter.Ring(centre, radius - 0.5f, MenuTheme.Accent.WithAlpha(hovered ? 0.8f : 0.45f), Math.Max(1, U(1.2f)));
        painter.TextCentred(fonts.BodyStrong, centre, hovered ? MenuTheme.TextPrimary : MenuTheme.AccentBright, label);
        return clicked;
    }
}
