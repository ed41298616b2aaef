/*
 * Paints the small picture at the top of a card, chosen by the icon's name. DrawIllustration lays
 * down a dark panel with three spots of colour from Glow, adds the scene for the name, and closes
 * with a thin outline. Finger and Splash are shared by several scenes. Positions are offsets from
 * the panel's centre, with y growing downwards, and later shapes cover earlier ones.
 */
using System.Numerics;
using ImGuiNET;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

// The drawings of the tutorial: each gesture over a small pool of glowing colour, drawn as vectors so they
// stay sharp at every scale.
public sealed partial class MenuDrawer
{
    static readonly Vector4 Violet = new(0.79f, 0.5f, 0.88f, 1), Cyan = new(0.3f, 0.82f, 0.95f, 1), Rose = new(0.98f, 0.42f, 0.62f, 1);

    /// <summary>
    /// A name without a case still gets the panel, the glow and the outline, just no gesture.
    /// </summary>
    void DrawIllustration(MenuPainter painter, string name, Vector2 min, Vector2 max)
    {
        var rounding = U(16);
        painter.Rect(min, max, new Vector4(0.02f, 0.015f, 0.05f, 0.9f), rounding);
        var size = max - min;
        var c = (min + max) * 0.5f;
        // The glows are larger than the room around them, for instance a radius of 70 units with
        // the centre about 59 below the top edge, so they have to be clipped to the panel.
        ImGui.PushClipRect(min, max, true);
        Glow(painter, min + size * new Vector2(0.28f, 0.45f), U(70), Violet, 0.35f);
        Glow(painter, min + size * new Vector2(0.72f, 0.6f), U(60), Cyan, 0.28f);
        Glow(painter, min + size * new Vector2(0.55f, 0.25f), U(40), Rose, 0.22f);
        var line = Math.Max(1.5f, U(2.2f));
        switch (name)
        {
            case UiIcon.Drag:
                var start = c + new Vector2(-U(110), U(22));
                var end = c + new Vector2(U(90), -U(14));
                // Calls on the list bypass the painter, so its opacity has to be multiplied into
                // the colour for the curve to fade with the card.
                painter.List.AddBezierCubic(start, start + new Vector2(U(60), -U(70)), end + new Vector2(-U(70), U(60)), end,
                    ImGui.ColorConvertFloat4ToU32(MenuTheme.AccentBright.WithAlpha(0.8f * painter.Opacity)), U(5), 40);
                // A fading tail along the start of the stroke: the radii shrink from 3.5 to 1.5
                // units and the alpha falls from 0.6 to 0.2.
                for (var i = 0; i < 5; i++)
                    painter.Circle(start + new Vector2(U(8), -U(4)) * i, U(3.5f) - i * U(0.5f), MenuTheme.AccentBright.WithAlpha(0.6f - i * 0.1f));
                Finger(painter, end);
                break;
            case UiIcon.Tap:
                painter.Ring(c, U(30), MenuTheme.AccentBright.WithAlpha(0.55f), line);
                Splash(painter, c, U(44));
                Finger(painter, c);
                break;
            case UiIcon.TripleTap:
                // One ring for each tap, with radii of 20, 32 and 44 units and alphas of 0.7, 0.5
                // and 0.3. The splash at 54 lies just outside the last.
                for (var i = 0; i < 3; i++) painter.Ring(c, U(20 + 12 * i), MenuTheme.AccentBright.WithAlpha(0.7f - i * 0.2f), line);
                Splash(painter, c, U(54));
                Finger(painter, c);
                painter.TextCentred(fonts.BodyStrong, c + new Vector2(U(96), -U(34)), MenuTheme.TextPrimary, "× 3");
                break;
            case UiIcon.Menu:
                // The menu button in the corner of a small screen, with a finger about to press it.
                var screenMin = c - new Vector2(U(120), U(48));
                var screenMax = c + new Vector2(U(120), U(48));
                painter.Outline(screenMin, screenMax, new Vector4(1, 1, 1, 0.25f), U(12), line);
                var button = new Vector2(screenMax.X - U(22), screenMin.Y + U(22));
                painter.Circle(button, U(14), MenuTheme.Glass);
                painter.Ring(button, U(14), MenuTheme.Accent, line);
                DrawIcon(painter, Icon.Menu, button, U(6.5f), MenuTheme.TextPrimary);
                // The finger stays to the lower left, far enough away to leave the button
                // uncovered.
                Finger(painter, button + new Vector2(-U(36), U(34)));
                break;
            case UiIcon.Presets:
                // Three saved looks fanned out like cards.
                Vector4[][] looks = [[Violet, Cyan], [Rose, Violet], [Cyan, Rose]];
                for (var i = 0; i < looks.Length; i++)
                {
                    // The offsets are -58, 0 and 58 units, with the outer two 8 lower. The tiles
                    // are 84 wide, so each covers 26 units of the one before it.
                    var offset = new Vector2((i - 1) * U(58), Math.Abs(i - 1) * U(8));
                    var tileMin = c + offset - new Vector2(U(42), U(34));
                    var tileMax = c + offset + new Vector2(U(42), U(34));
                    painter.SoftShadow(tileMin, tileMax, U(10), U(5));
                    var (a, b) = (looks[i][0] with { W = painter.Opacity }, looks[i][1] with { W = painter.Opacity });
                    // The corners go clockwise from the top left, so the order a, b, b, a makes a
                    // gradient from left to right.
                    painter.List.AddRectFilledMultiColor(tileMin, tileMax, ImGui.ColorConvertFloat4ToU32(a), ImGui.ColorConvertFloat4ToU32(b),
                        ImGui.ColorConvertFloat4ToU32(b), ImGui.ColorConvertFloat4ToU32(a));
                    painter.Outline(tileMin, tileMax, new Vector4(1, 1, 1, 0.35f), U(2), Math.Max(1, U(1.2f)));
                }
                break;
        }
        ImGui.PopClipRect();
        painter.Outline(min, max, new Vector4(1, 1, 1, 0.06f), rounding);
    }

    // A soft spot of colour: many faint discs, the smaller ones brighter.
    static void Glow(MenuPainter painter, Vector2 centre, float radius, Vector4 color, float strength)
    {
        const int Steps = 32;
        // The discs share one alpha and the brightness comes from their overlap: the rim is
        // covered once, the centre 32 times. A strength of 0.35 gives 0.0175 per disc, which adds
        // up to about 0.43 in the middle at full opacity.
        for (var i = Steps; i >= 1; i--) painter.Circle(centre, radius * i / Steps, color.WithAlpha(strength / Steps * 1.6f));
    }

    void Splash(MenuPainter painter, Vector2 centre, float reach)
    {
        for (var i = 0; i < 8; i++)
        {
            // Eight drops 45 degrees apart, turned by 0.3 radians so that none lies exactly on an
            // axis.
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4 + 0.3f);
            painter.Circle(centre + new Vector2(cos, sin) * reach, U(3.5f), (i % 2 == 0 ? Cyan : Rose).WithAlpha(0.85f));
        }
    }

    void Finger(MenuPainter painter, Vector2 at)
    {
        // Painted from back to front: a faint halo, a shadow shifted down a little, then the
        // fingertip, which leaves only a sliver of shadow visible.
        painter.Circle(at, U(17), new Vector4(1, 1, 1, 0.12f));
        painter.Circle(at + new Vector2(0, U(1.5f)), U(11), MenuTheme.Shadow);
        painter.Circle(at, U(11), new Vector4(1, 1, 1, 0.95f));
    }
}
