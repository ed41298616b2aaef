namespace Veloria.Platform;

public enum PointerKind { Mouse, Touch, Pen }

/// <summary>
/// Kinds of input events. <see cref="FileChosen"/> comes only from scripted runs: it answers the next file
/// dialog with <see cref="InputEvent.Path"/> (empty for a cancel) and never reaches the app as input.
/// <see cref="Hidden"/> and <see cref="Shown"/> are the window minimised or hidden and back.
/// </summary>
public enum InputEventType { Down, Move, Up, Key, Wheel, FileDropped, Resized, Quit, FocusLost, FocusGained, FileChosen, Hidden, Shown }

/// <summary>
/// One event from the window system or a scripted run. Positions are window pixels with the origin top left;
/// <see cref="Id"/> is -1 for the mouse and 0, 1, … for touch fingers and the pen.
/// </summary>
public readonly record struct InputEvent(
    InputEventType Type,
    int Id = -1,
    float X = 0,
    float Y = 0,
    float Pressure = 1,
    PointerKind Kind = PointerKind.Mouse,
    string Key = "",
    bool KeyDown = false,
    string Path = "");

/// <summary>The events of one frame, in the order they happened, plus keys held down now.</summary>
public interface IInput
{
    IReadOnlyList<InputEvent> FrameEvents { get; }
    bool IsKeyHeld(string key);

    /// <summary>Device acceleration in g (x right, y up, z out of the screen); zero where no sensor exists.</summary>
    (float X, float Y, float Z) Acceleration { get; }
}
