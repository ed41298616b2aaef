/*
 * Builds SDL events for the input tests, which hand them to SdlInput directly or push them into
 * SDL's queue. Of creates a zeroed event with its type set, and the other methods fill in the
 * union member that belongs to that type. Fields they don't set stay zero.
 */
using SDL;

namespace Veloria.Desktop.Tests.Sdl;

/// <summary>SDL events as the native side would fill them, for feeding the translation directly.</summary>
static class SdlEvents
{
    /// <summary>
    /// Positions are fractions of the window from 0 to 1, unlike the mouse and pen events, which
    /// use window points. A finger is identified by its touch device and finger id together.
    /// </summary>
    public static SDL_Event Finger(SDL_EventType type, ulong finger, float x, float y, float pressure = 1, ulong touch = 1)
    {
        var e = Of(type);
        e.tfinger.touchID = (SDL_TouchID)touch;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x;
        e.tfinger.y = y;
        e.tfinger.pressure = pressure;
        return e;
    }

    public static SDL_Event MouseMotion(float x, float y, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = Of(SDL_EventType.SDL_EVENT_MOUSE_MOTION);
        e.motion.which = which;
        e.motion.x = x;
        e.motion.y = y;
        return e;
    }

    /// <summary>
    /// SDL states the press twice, in the event type and in the down field, so both come from the
    /// same argument and can't disagree.
    /// </summary>
    public static SDL_Event MouseButton(bool down, byte button, float x, float y, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = Of(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        e.button.which = which;
        e.button.button = button;
        e.button.down = down;
        e.button.x = x;
        e.button.y = y;
        return e;
    }

    public static SDL_Event Wheel(float x, float y, SDL_MouseWheelDirection direction)
    {
        var e = Of(SDL_EventType.SDL_EVENT_MOUSE_WHEEL);
        e.wheel.which = (SDL_MouseID)1;
        e.wheel.x = x;
        e.wheel.y = y;
        e.wheel.direction = direction;
        return e;
    }

    /// <summary>
    /// Carries no pressure; SDL reports that separately, as PenPressure does.
    /// </summary>
    public static SDL_Event PenTouch(bool down, uint pen, float x, float y)
    {
        var e = Of(down ? SDL_EventType.SDL_EVENT_PEN_DOWN : SDL_EventType.SDL_EVENT_PEN_UP);
        e.ptouch.which = (SDL_PenID)pen;
        e.ptouch.down = down;
        e.ptouch.x = x;
        e.ptouch.y = y;
        return e;
    }

    public static SDL_Event PenMotion(uint pen, float x, float y)
    {
        var e = Of(SDL_EventType.SDL_EVENT_PEN_MOTION);
        e.pmotion.which = (SDL_PenID)pen;
        e.pmotion.x = x;
        e.pmotion.y = y;
        return e;
    }

    public static SDL_Event PenPressure(uint pen, float x, float y, float pressure)
    {
        var e = Of(SDL_EventType.SDL_EVENT_PEN_AXIS);
        e.paxis.which = (SDL_PenID)pen;
        e.paxis.axis = SDL_PenAxis.SDL_PEN_AXIS_PRESSURE;
        e.paxis.value = pressure;
        e.paxis.x = x;
        e.paxis.y = y;
        return e;
    }

    /// <summary>
    /// For size events data1 and data2 are the new width and height; for focus, visibility and
    /// close events they stay 0.
    /// </summary>
    public static SDL_Event Window(SDL_EventType type, int data1 = 0, int data2 = 0)
    {
        var e = Of(type);
        e.window.data1 = data1;
        e.window.data2 = data2;
        return e;
    }

    /// <summary>
    /// SDL marks the events it generates while a key is held down with repeat. Only the key code is
    /// set; the scancode stays 0.
    /// </summary>
    public static SDL_Event Key(bool down, SDL_Keycode key, bool repeat = false)
    {
        var e = Of(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.key = key;
        e.key.down = down;
        e.key.repeat = repeat;
        return e;
    }

    public static SDL_Event Of(SDL_EventType type) => new() { type = (uint)type };
}
