/*
 * Turns a frame's input events into ImGui's single mouse, its keyboard and its text. Feed walks
 * the events in order, then queues the typed strings. Drives decides whether a move or lift
 * belongs to the pointer that steers ImGui's mouse, and Key translates key names. Two fields
 * outlive a call: which finger or pen is in charge, and whether it was lifted, so the next call
 * must come for its hover to be cleared.
 */
using ImGuiNET;
using Veloria.Platform;

namespace Veloria.Desktop.Ui;

/// <summary>
/// Hands the menu's share of a frame's input to ImGui: the mouse as ImGui's mouse, the first touch or pen in
/// contact as a mouse too, the wheel, the keys that editing text needs, and typed characters.
/// </summary>
public sealed class ImGuiInputFeed
{
    /// <summary>
    /// Id of the touch or pen that steers ImGui's mouse, null when none does. The mouse is never
    /// stored here.
    /// </summary>
    int? drivingPointer;
    bool liftedLastFrame;

    public void Feed(ImGuiIOPtr io, IReadOnlyList<InputEvent> events, IReadOnlyList<string> typed)
    {
        // A lifted finger must not leave a hover behind: ImGui saw it go up last frame, now the pointer leaves.
        if (liftedLastFrame)
        {
            io.AddMousePosEvent(-float.MaxValue, -float.MaxValue);
            liftedLastFrame = false;
        }
        foreach (var e in events)
        {
            switch (e.Type)
            {
                case InputEventType.Move when Drives(e):
                    io.AddMousePosEvent(e.X, e.Y);
                    break;
                case InputEventType.Down:
                    if (e.Kind != PointerKind.Mouse)
                    {
                        // With finger 3 down, a press of finger 5 is dropped here, and its moves
                        // and lift then fail Drives. After 3 lifts, 5 still steers nothing until
                        // it is pressed anew.
                        if (drivingPointer != null) break;
                        drivingPointer = e.Id;
                    }
                    io.AddMousePosEvent(e.X, e.Y);
                    io.AddMouseButtonEvent(0, true);
                    break;
                case InputEventType.Up when Drives(e):
                    // A lift may carry NaN for its position. The last position then stands, but
                    // the button must still be released or ImGui would go on dragging.
                    if (!float.IsNaN(e.X) && !float.IsNaN(e.Y)) io.AddMousePosEvent(e.X, e.Y);
                    io.AddMouseButtonEvent(0, false);
                    if (e.Kind != PointerKind.Mouse)
                    {
                        drivingPointer = null;
                        liftedLastFrame = true;
                    }
                    break;
                case InputEventType.Wheel:
                    io.AddMouseWheelEvent(e.X, e.Y);
                    break;
                case InputEventType.Key:
                    Key(io, e.Key, e.KeyDown);
                    break;
                case InputEventType.FocusLost:
                    io.AddFocusEvent(false);
                    break;
                case InputEventType.FocusGained:
                    io.AddFocusEvent(true);
                    break;
            }
        }
        foreach (var text in typed) io.AddInputCharactersUTF8(text);
    }

    bool Drives(InputEvent e) => e.Kind == PointerKind.Mouse ? e.Id == -1 : drivingPointer == e.Id;

    /// <summary>
    /// Names outside this table become None and are dropped; characters reach ImGui through the
    /// typed strings instead.
    /// </summary>
    static void Key(ImGuiIOPtr io, string name, bool down)
    {
        var key = name switch
        {
            "Backspace" => ImGuiKey.Backspace,
            "Delete" => ImGuiKey.Delete,
            "Return" => ImGuiKey.Enter,
            "Keypad Enter" => ImGuiKey.KeypadEnter,
            "Escape" => ImGuiKey.Escape,
            "Tab" => ImGuiKey.Tab,
            "Left" => ImGuiKey.LeftArrow,
            "Right" => ImGuiKey.RightArrow,
            "Up" => ImGuiKey.UpArrow,
            "Down" => ImGuiKey.DownArrow,
            "Home" => ImGuiKey.Home,
            "End" => ImGuiKey.End,
            "A" => ImGuiKey.A,
            "C" => ImGuiKey.C,
            "V" => ImGuiKey.V,
            "X" => ImGuiKey.X,
            "Z" => ImGuiKey.Z,
            "Left Ctrl" or "Right Ctrl" => ImGuiKey.ImGuiMod_Ctrl,
            "Left Shift" or "Right Shift" => ImGuiKey.ImGuiMod_Shift,
            "Left Alt" or "Right Alt" => ImGuiKey.ImGuiMod_Alt,
            "Left GUI" or "Right GUI" => ImGuiKey.ImGuiMod_Super,
            _ => ImGuiKey.None,
        };
        if (key != ImGuiKey.None) io.AddKeyEvent(key, down);
    }
}
