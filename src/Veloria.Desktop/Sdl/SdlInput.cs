using SDL;
using Veloria.Platform;
using static SDL.SDL3;

namespace Veloria.Desktop.Sdl;

/// <summary>
/// Turns SDL's events into the app's input events, once per frame. Every position is in drawable
/// pixels with the origin top left, whichever device produced it, so touches, pen and mouse land on the
/// same pixel of the fluid. Scripted events join the same list, so the app cannot tell them apart.
/// </summary>
public sealed unsafe class SdlInput(IWindowMetrics window) : IInput
{
    readonly List<InputEvent> events = [];
    readonly HashSet<string> heldKeys = new(StringComparer.OrdinalIgnoreCase);
    readonly PointerSlots slots = new();
    readonly Dictionary<SDL_PenID, PenState> pens = [];

    public IReadOnlyList<InputEvent> FrameEvents => events;

    public bool IsKeyHeld(string key) => heldKeys.Contains(key);

    /// <summary>Where the tilt comes from; without one, only the arrow keys tilt.</summary>
    public SdlTilt? Tilt { get; set; }

    /// <summary>
    /// Which held keys count for the arrow-key tilt; by default every held key. The menu narrows it, so arrows
    /// typed into a text field move the caret and not the fluid.
    /// </summary>
    public Func<string, bool>? TiltKeys { get; set; }

    public (float X, float Y, float Z) Acceleration
    {
        get
        {
            var isKeyHeld = TiltKeys ?? IsKeyHeld;
            return Tilt?.Read(isKeyHeld) ?? SdlTilt.ArrowKeys(isKeyHeld);
        }
    }

    /// <summary>Hears sound devices come (false) and go (true) as the events are pumped.</summary>
    public Action<SDL_AudioDeviceEvent, bool>? AudioDeviceChanged { get; set; }

    /// <summary>Whether a quit or window close arrived this frame.</summary>
    public bool QuitThisFrame { get; private set; }

    /// <summary>Starts a new frame: forgets the last frame's events and reads everything SDL has queued.</summary>
    public void Pump()
    {
        events.Clear();
        QuitThisFrame = false;
        SDL_Event e;
        while (SDL_PollEvent(&e)) Translate(e);
    }

    /// <summary>As <see cref="Pump"/>, but first sleeps until SDL has an event or <paramref name="milliseconds"/> have passed.</summary>
    public void PumpWaiting(int milliseconds)
    {
        events.Clear();
        QuitThisFrame = false;
        SDL_Event e;
        if (SDL_WaitEventTimeout(&e, milliseconds)) Translate(e);
        while (SDL_PollEvent(&e)) Translate(e);
    }

    /// <summary>
    /// Whether a window that other windows cover completely counts as hidden: the wallpaper's case, which
    /// is behind every window whenever one is maximised. Only where the window system tells (SDL's occluded event).
    /// </summary>
    public bool PauseWhenCovered { get; set; }

    /// <summary>Adds an event that did not come from SDL (a scripted run) as if it had just happened.</summary>
    public void Inject(InputEvent e) => Add(e);

    public void Translate(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                Add(new InputEvent(InputEventType.Quit));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                Add(new InputEvent(InputEventType.Resized, X: e.window.data1, Y: e.window.data2));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Add(new InputEvent(InputEventType.FocusLost));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Add(new InputEvent(InputEventType.FocusGained));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
            case SDL_EventType.SDL_EVENT_DID_ENTER_BACKGROUND:
                Add(new InputEvent(InputEventType.Hidden));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_DID_ENTER_FOREGROUND:
                Add(new InputEvent(InputEventType.Shown));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_OCCLUDED:
                if (PauseWhenCovered) Add(new InputEvent(InputEventType.Hidden));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                if (PauseWhenCovered) Add(new InputEvent(InputEventType.Shown));
                break;
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED:
            case SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED:
                AudioDeviceChanged?.Invoke(e.adevice, (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_AUDIO_DEVICE_REMOVED);
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                Key(e.key);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (IsMouse(e.motion.which)) Add(Mouse(InputEventType.Move, e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                // The fluid is stirred with the primary button; the others are left to the menu.
                if (IsMouse(e.button.which) && e.button.button == SDL_BUTTON_LEFT)
                    Add(Mouse(e.button.down ? InputEventType.Down : InputEventType.Up, e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Wheel(e.wheel);
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger((SDL_EventType)e.type, e.tfinger);
                break;
            case SDL_EventType.SDL_EVENT_PEN_DOWN:
            case SDL_EventType.SDL_EVENT_PEN_UP:
                PenTouch(e.ptouch);
                break;
            case SDL_EventType.SDL_EVENT_PEN_MOTION:
                PenMotion(e.pmotion);
                break;
            case SDL_EventType.SDL_EVENT_PEN_AXIS:
                PenAxis(e.paxis);
                break;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                var path = PtrToStringUTF8(e.drop.data);
                if (!string.IsNullOrEmpty(path)) Add(new InputEvent(InputEventType.FileDropped, Path: path));
                break;
        }
    }

    void Add(InputEvent e)
    {
        if (e.Type == InputEventType.Key)
        {
            if (e.KeyDown) heldKeys.Add(e.Key);
            else heldKeys.Remove(e.Key);
            // Ctrl+Q quits as in every desktop program: the same way out as closing the window.
            if (e.KeyDown && e.Key.Equals("Q", StringComparison.OrdinalIgnoreCase) && (IsKeyHeld("Left Ctrl") || IsKeyHeld("Right Ctrl")))
                QuitThisFrame = true;
        }
        if (e.Type == InputEventType.Quit) QuitThisFrame = true;
        events.Add(e);
    }

    void Key(in SDL_KeyboardEvent key)
    {
        // Auto-repeat says nothing new: the held-key set already tells that the key is still down.
        if (key.repeat) return;
        var name = SDL_GetKeyName(key.key);
        if (string.IsNullOrEmpty(name)) return;
        Add(new InputEvent(InputEventType.Key, Key: name, KeyDown: key.down));
    }

    // SDL's ids for mice that are really a finger or a pen; those arrive separately as themselves.
    static bool IsMouse(SDL_MouseID which) => which != SDL_TOUCH_MOUSEID && which != SDL_PEN_MOUSEID;

    InputEvent Mouse(InputEventType type, float x, float y)
    {
        var scale = window.PixelsPerPoint;
        return new InputEvent(type, -1, x * scale, y * scale, 1, PointerKind.Mouse);
    }

    void Wheel(in SDL_MouseWheelEvent wheel)
    {
        if (!IsMouse(wheel.which)) return;
        // "Natural" scrolling reports flipped amounts; the app wants the physical direction: up is positive.
        var sign = wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
        Add(new InputEvent(InputEventType.Wheel, -1, wheel.x * sign, wheel.y * sign, 1, PointerKind.Mouse));
    }

    void Finger(SDL_EventType type, in SDL_TouchFingerEvent finger)
    {
        if (finger.touchID == SDL_MOUSE_TOUCHID || finger.touchID == SDL_PEN_TOUCHID) return;
        var (device, id) = ((ulong)finger.touchID, (ulong)finger.fingerID);
        // Touch positions are fractions of the window.
        var x = finger.x * window.PixelWidth;
        var y = finger.y * window.PixelHeight;
        int? index = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => slots.Acquire(PointerKind.Touch, device, id),
            SDL_EventType.SDL_EVENT_FINGER_MOTION => slots.Find(PointerKind.Touch, device, id),
            _ => slots.Release(PointerKind.Touch, device, id),
        };
        if (index is not { } i) return;
        var eventType = type switch
        {
            SDL_EventType.SDL_EVENT_FINGER_DOWN => InputEventType.Down,
            SDL_EventType.SDL_EVENT_FINGER_MOTION => InputEventType.Move,
            _ => InputEventType.Up,
        };
        Add(new InputEvent(eventType, i, x, y, finger.pressure, PointerKind.Touch));
    }

    PenState Pen(SDL_PenID which)
    {
        if (!pens.TryGetValue(which, out var pen)) pens[which] = pen = new PenState();
        return pen;
    }

    void PenTouch(in SDL_PenTouchEvent touch)
    {
        var pen = Pen(touch.which);
        SetPenPosition(pen, touch.x, touch.y);
        int? index = touch.down
            ? slots.Acquire(PointerKind.Pen, 0, (ulong)touch.which)
            : slots.Release(PointerKind.Pen, 0, (ulong)touch.which);
        if (index is { } i)
            Add(new InputEvent(touch.down ? InputEventType.Down : InputEventType.Up, i, pen.X, pen.Y, pen.Pressure, PointerKind.Pen));
    }

    void PenMotion(in SDL_PenMotionEvent motion)
    {
        var pen = Pen(motion.which);
        SetPenPosition(pen, motion.x, motion.y);
        // A hovering pen moves without touching: nothing is stirred until it is down.
        if (slots.Find(PointerKind.Pen, 0, (ulong)motion.which) is { } i)
            Add(new InputEvent(InputEventType.Move, i, pen.X, pen.Y, pen.Pressure, PointerKind.Pen));
    }

    void PenAxis(in SDL_PenAxisEvent axis)
    {
        if (axis.axis != SDL_PenAxis.SDL_PEN_AXIS_PRESSURE) return;
        var pen = Pen(axis.which);
        pen.Pressure = axis.value;
        SetPenPosition(pen, axis.x, axis.y);
        // A pressure change is a move in place, so the app sees the pressure of a pen held still.
        if (slots.Find(PointerKind.Pen, 0, (ulong)axis.which) is { } i)
            Add(new InputEvent(InputEventType.Move, i, pen.X, pen.Y, pen.Pressure, PointerKind.Pen));
    }

    void SetPenPosition(PenState pen, float x, float y)
    {
        var scale = window.PixelsPerPoint;
        pen.X = x * scale;
        pen.Y = y * scale;
    }

    sealed class PenState
    {
        public float X, Y;
        // Until the tablet reports a pressure, a pen presses like a mouse button.
        public float Pressure = 1;
    }
}
