using System.Numerics;
using Veloria.Platform;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Splits each frame's input between the menu and the rest of the app. A pointer that goes down on the menu
/// belongs to the menu until it is lifted, the wheel belongs to the menu where it turns over it, and keys
/// belong to a text field while it has focus; the app's input never sees those events, so a click on the
/// menu never stirs the fluid. Where the menu is comes from the areas it covered when last drawn.
/// </summary>
public sealed class MenuInput(IInput source) : IInput, IUiToolkit
{
    readonly List<InputEvent> appEvents = [];
    readonly List<InputEvent> menuEvents = [];
    readonly HashSet<int> captured = [];
    readonly List<(Vector2 Min, Vector2 Max)> areas = [];
    bool coversScreen;
    bool textFocus;
    Vector2 mouse = new(float.NaN, float.NaN);

    /// <summary>What the app sees: everything that did not go to the menu.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => appEvents;

    /// <summary>Every pointer, wheel and key event of the frame, for the menu's widgets (hover needs them all).</summary>
    public IReadOnlyList<InputEvent> MenuEvents => menuEvents;

    public bool IsKeyHeld(string key) => !textFocus && source.IsKeyHeld(key);

    public (float X, float Y, float Z) Acceleration => source.Acceleration;

    public bool IsOverUi(float x, float y)
    {
        if (coversScreen) return true;
        var p = new Vector2(x, y);
        foreach (var (min, max) in areas)
            if (p.X >= min.X && p.Y >= min.Y && p.X < max.X && p.Y < max.Y) return true;
        return false;
    }

    public bool IsPointerOverUi(int pointerId) => captured.Contains(pointerId);

    /// <summary>Where the menu was drawn, in window pixels; a dialog or picker that takes the whole screen sets <paramref name="wholeScreen"/>.</summary>
    public void SetDrawnAreas(IEnumerable<(Vector2 Min, Vector2 Max)> drawn, bool wholeScreen, bool textFieldFocused)
    {
        areas.Clear();
        areas.AddRange(drawn);
        coversScreen = wholeScreen;
        textFocus = textFieldFocused;
    }

    /// <summary>Sorts the source's events of this frame; call once per frame after the events arrived.</summary>
    public void Route()
    {
        appEvents.Clear();
        menuEvents.Clear();
        foreach (var e in source.FrameEvents)
        {
            switch (e.Type)
            {
                case InputEventType.Down:
                    if (e.Id == -1) mouse = new Vector2(e.X, e.Y);
                    menuEvents.Add(e);
                    if (IsOverUi(e.X, e.Y)) captured.Add(e.Id);
                    else appEvents.Add(e);
                    break;
                case InputEventType.Move:
                    if (e.Id == -1) mouse = new Vector2(e.X, e.Y);
                    menuEvents.Add(e);
                    if (!captured.Contains(e.Id)) appEvents.Add(e);
                    break;
                case InputEventType.Up:
                    menuEvents.Add(e);
                    if (!captured.Remove(e.Id)) appEvents.Add(e);
                    break;
                case InputEventType.Wheel:
                    menuEvents.Add(e);
                    if (float.IsNaN(mouse.X) || !IsOverUi(mouse.X, mouse.Y)) appEvents.Add(e);
                    break;
                case InputEventType.Key:
                    menuEvents.Add(e);
                    // A key let go keeps reaching the app, so a key it saw go down is never left held.
                    if (!textFocus || !e.KeyDown) appEvents.Add(e);
                    break;
                case InputEventType.FocusLost:
                    captured.Clear();
                    menuEvents.Add(e);
                    appEvents.Add(e);
                    break;
                default:
                    appEvents.Add(e);
                    break;
            }
        }
    }
}
