using System.Numerics;
using System.Runtime.CompilerServices;
using ImGuiNET;
using Veloria.Engine;
using Veloria.Menu;
using Veloria.Menu.Toolkit;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Draws the menu tree with ImGui once per frame and turns what a person does with it into the same calls
/// on the tree that scripted runs make. Those calls are collected while drawing and run after the frame is
/// built, since a call may rebuild the very rows being drawn.
/// </summary>
public sealed partial class MenuDrawer(MenuFonts fonts)
{
    const ImGuiWindowFlags Plain = ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoBackground | ImGuiWindowFlags.NoMove
        | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoScrollWithMouse | ImGuiWindowFlags.NoBringToFrontOnFocus
        | ImGuiWindowFlags.NoFocusOnAppearing | ImGuiWindowFlags.NoNav;

    readonly List<Action> actions = [];
    readonly List<(Vector2 Min, Vector2 Max)> areas = [];
    readonly Dictionary<object, float> animations = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> animated = new(ReferenceEqualityComparer.Instance);

    float s = 1;
    float dt;
    Vector2 screen;

    /// <summary>The calls a person made on the tree this frame, in order.</summary>
    public IReadOnlyList<Action> Actions => actions;

    /// <summary>Where the menu drew this frame, in window pixels.</summary>
    public IReadOnlyList<(Vector2 Min, Vector2 Max)> Areas => areas;

    readonly Dictionary<string, (Vector2 Min, Vector2 Max)> drawnNamed = [];

    /// <summary>Where this frame drew the menu window and each floating button, by object name, in window pixels.</summary>
    public IReadOnlyDictionary<string, (Vector2 Min, Vector2 Max)> DrawnNamed => drawnNamed;

    /// <summary>True when a dialog or the picker takes every pointer this frame.</summary>
    public bool CoversScreen { get; private set; }

    /// <summary>Builds this frame's ImGui windows for the menu canvas and the boot canvas, either may be absent; call between NewFrame and Render.</summary>
    public void Draw(SceneObject? canvas, SceneObject? boot, float scale, Vector2 screenSize, float deltaSeconds)
    {
        actions.Clear();
        areas.Clear();
        animated.Clear();
        drawnNamed.Clear();
        windowArea = null;
        CoversScreen = false;
        s = scale;
        dt = deltaSeconds;
        screen = screenSize;

        if (boot?.GetComponent<Services.Boot.LoadScene>() is { } loader) DrawBoot(loader);
        if (canvas != null) DrawMenu(canvas);

        // Animations of rows that are gone would otherwise pile up over many rebuilds.
        foreach (var key in animations.Keys.Where(k => !animated.Contains(k)).ToArray()) animations.Remove(key);
    }

    void DrawMenu(SceneObject canvas)
    {
        var host = canvas.GetComponent<UIStateMachineFluid>();
        var toggle = canvas.GetComponent<MenuWindowToggle>();
        if (host != null)
        {
            DrawNotchFiller(host.notchFiller);
            if (host.menuWindow is { } window) DrawWindow(host, window);
            DrawFloatingButtons(host, toggle);
            DrawCards(host);
            DrawLoadingIcon(host.loadingIcon);
        }
        DrawToast(canvas.FindChild(UINotificationManager.ObjectName)?.GetComponent<NotificationManager>());
        DrawPicker(canvas.FindChild(MenuCanvas.ColorPickerPanelName));
        DrawModal(canvas.FindChild(ModalDialogues.ObjectName)?.GetComponent<ModalWindowManager>());
    }

    float U(float units) => units * s;

    void Act(Action action) => actions.Add(action);

    /// <summary>Moves a value towards its target at a rate that does not depend on the frame rate.</summary>
    float Animate(object key, float target, float seconds)
    {
        animated.Add(key);
        if (!animations.TryGetValue(key, out var value) || seconds <= 0) value = target;
        else value += (target - value) * (1 - MathF.Exp(-dt / seconds * 4));
        if (Math.Abs(target - value) < 0.002f) value = target;
        animations[key] = value;
        return value;
    }

    static int Id(object obj) => RuntimeHelpers.GetHashCode(obj);

    // ImGui wraps text at a position in the current window's own coordinates, not the screen's.
    static void PushWrapAt(float screenX) => ImGui.PushTextWrapPos(screenX - ImGui.GetWindowPos().X);

    static float EaseOut(float t) => 1 - MathF.Pow(1 - Math.Clamp(t, 0, 1), 3);

    static float Visibility(SceneObject obj) => obj.GetComponent<ShowHideController>()?.visibility ?? 1;

    /// <summary>An invisible hit area; returns whether it was clicked, and hover and press states.</summary>
    static bool HitArea(string id, Vector2 min, Vector2 max, out bool hovered, out bool held)
    {
        ImGui.SetCursorScreenPos(min);
        var size = Vector2.Max(max - min, Vector2.One);
        var clicked = ImGui.InvisibleButton(id, size);
        hovered = ImGui.IsItemHovered();
        held = ImGui.IsItemActive();
        if (hovered) ImGui.SetMouseCursor(ImGuiMouseCursor.Hand);
        return clicked;
    }

    void DrawNotchFiller(SceneObject? filler)
    {
        if (filler is not { ActiveInHierarchy: true }) return;
        var height = Math.Max(U(8), screen.Y * 0.02f);
        var painter = new MenuPainter(ImGui.GetBackgroundDrawList(), 1);
        painter.Rect(new Vector2(0, screen.Y - height), screen, MenuTheme.Glass);
    }
}
