using System.Numerics;
using ImGuiNET;
using Veloria.Services.Boot;

namespace Veloria.Desktop.Ui;

// The boot scene: the splash with the logo over the calm fluid, the hidden diagnostic button in the top left
// corner, and the diagnostic window, drawn as a card.
public sealed partial class MenuDrawer
{
    const float DebugCorner = 56, LogoRadius = 46, WordmarkSize = 54;

    void DrawBoot(LoadScene boot)
    {
        // The diagnostic window takes the logo's place rather than showing it through its glass.
        var windowOpen = boot.debugWindow is { ActiveInHierarchy: true };
        if (!windowOpen && boot.loadingInfo is { } info && info.GameObject.ActiveInHierarchy) DrawSplash(EaseOut(info.visibility));
        if (boot.debugButton is { ActiveInHierarchy: true } button && button.GetComponent<Menu.Toolkit.UiButton>() is { } press)
        {
            ImGui.SetNextWindowPos(Vector2.Zero);
            ImGui.SetNextWindowSize(new Vector2(U(DebugCorner)));
            ImGui.Begin("##boot-debug", Plain);
            // Hidden on purpose: support tells a person where to press, nobody finds it by chance.
            if (HitArea("##debug", Vector2.Zero, new Vector2(U(DebugCorner)), out _, out _)) Act(press.Click);
            ImGui.End();
            areas.Add((Vector2.Zero, new Vector2(U(DebugCorner))));
        }
        if (boot.debugWindow is { ActiveInHierarchy: true } window) DrawCard(window, 0, 0);
        DrawToast(boot.notices?.GetComponent<Menu.Toolkit.NotificationManager>(), "##boot-toast");
    }

    // The logo: three rings of a swirl opening around a drop of light, and the name beneath.
    void DrawSplash(float shown)
    {
        if (shown <= 0.01f) return;
        var list = ImGui.GetBackgroundDrawList();
        var painter = new MenuPainter(list, shown);
        var centre = new Vector2(screen.X * 0.5f, screen.Y * 0.45f);
        var r = U(LogoRadius);
        painter.Circle(centre, r * 1.45f, MenuTheme.Shadow with { W = 0.18f });
        Arc(list, centre, r, 0.3f, 4.9f, MenuTheme.AccentBright, U(5), shown);
        Arc(list, centre, r * 0.72f, 2.2f, 6.6f, MenuTheme.Accent, U(5), shown);
        Arc(list, centre, r * 0.44f, 4.0f, 8.2f, MenuTheme.AccentDeep, U(5), shown);
        painter.Circle(centre, r * 0.16f, MenuTheme.TextPrimary);

        var size = U(WordmarkSize) * 0.7f;
        var font = fonts.Title;
        var text = "Veloria";
        var width = MenuPainter.Measure(font, text).X * size / font.FontSize;
        var colour = ImGui.ColorConvertFloat4ToU32(MenuTheme.TextPrimary with { W = MenuTheme.TextPrimary.W * shown });
        list.AddText(font, size, new Vector2(centre.X - width * 0.5f, centre.Y + r * 1.5f), colour, text);
    }

    static void Arc(ImDrawListPtr list, Vector2 centre, float radius, float from, float to, Vector4 colour, float thickness, float alpha)
    {
        list.PathClear();
        list.PathArcTo(centre, radius, from, to, 48);
        list.PathStroke(ImGui.ColorConvertFloat4ToU32(colour with { W = colour.W * alpha }), ImDrawFlags.None, thickness);
    }
}
