/*
 * Checks how SdlInput turns SDL events into the app's InputEvents, without a real window or SDL's
 * queue. HighDensityWindow supplies the sizes, the tests feed events through Translate or Inject,
 * and FrameEvents holds the result. Pump is not called, so events pile up in FrameEvents for the
 * whole test. Most cases are rows of Sequences, each played into a fresh SdlInput, so finger
 * indices and pen pressure carry over within a row but not between rows.
 */
using SDL;
using Veloria.Desktop.Sdl;
using Veloria.Platform;
using static SDL.SDL3;
using static Veloria.Desktop.Tests.Sdl.SdlEvents;
using E = SDL.SDL_EventType;

namespace Veloria.Desktop.Tests.Sdl;

public sealed class SdlInputTranslationTests
{
    /// <summary>An 800x600 drawable on a display with two pixels per window point.</summary>
    sealed class HighDensityWindow : IWindowMetrics
    {
        public int PixelWidth => 800;
        public int PixelHeight => 600;
        /// <summary>
        /// Two pixels per point make a mouse position of (10, 20) arrive as (20, 40). Fingers are
        /// scaled by the pixel size alone: (0.5, 0.25) becomes (400, 150).
        /// </summary>
        public float PixelsPerPoint => 2;
    }

    /// <summary>
    /// The id is the index SdlInput assigns, not SDL's finger id. When finger 1000 lifts, it frees
    /// index 0, and finger 3000 gets it while finger 2000 keeps 1.
    /// </summary>
    static InputEvent Touch(InputEventType type, int id, float x, float y, float pressure) => new(type, id, x, y, pressure, PointerKind.Touch);
    /// <summary>
    /// Pen positions are scaled like the mouse's, and their index comes from the same pool as the
    /// fingers'. The pressure is 1 until the pen reports one; a reported 0.4 then stays for later
    /// moves, the release and even the next press.
    /// </summary>
    static InputEvent Pen(InputEventType type, int id, float x, float y, float pressure) => new(type, id, x, y, pressure, PointerKind.Pen);
    /// <summary>
    /// The mouse has the fixed id -1, so it can't collide with touch and pen indices, which count
    /// up from 0. Its pressure is 1 in moves and presses alike.
    /// </summary>
    static InputEvent Mouse(InputEventType type, float x, float y) => new(type, -1, x, y, 1, PointerKind.Mouse);

    /// <summary>
    /// Each row has a reason, the SDL events and the exact events expected, so an ignored input
    /// shows only by its absence from the last list. A canceled finger ends with an Up, as
    /// otherwise it would stay pressed. Of the two size events only the one in pixels counts:
    /// 1024x768 arrives, 512x384 doesn't. A flipped wheel has its sign turned, so 1 becomes -1.
    /// </summary>
    public static TheoryData<string, SDL_Event[], InputEvent[]> Sequences => new()
    {
        {
            "fingers take the lowest free index; positions are fractions of the drawable",
            [
                Finger(E.SDL_EVENT_FINGER_DOWN, 1000, 0.5f, 0.25f, 0.3f),
                Finger(E.SDL_EVENT_FINGER_DOWN, 2000, 0.1f, 0.1f),
                Finger(E.SDL_EVENT_FINGER_UP, 1000, 0.5f, 0.5f),
                Finger(E.SDL_EVENT_FINGER_DOWN, 3000, 1f, 1f, 0.8f),
                Finger(E.SDL_EVENT_FINGER_MOTION, 2000, 0.2f, 0.1f),
                Finger(E.SDL_EVENT_FINGER_CANCELED, 2000, 0.2f, 0.1f),
            ],
            [
                Touch(InputEventType.Down, 0, 400, 150, 0.3f),
                Touch(InputEventType.Down, 1, 80, 60, 1),
                Touch(InputEventType.Up, 0, 400, 300, 1),
                Touch(InputEventType.Down, 0, 800, 600, 0.8f),
                Touch(InputEventType.Move, 1, 160, 60, 1),
                Touch(InputEventType.Up, 1, 160, 60, 1),
            ]
        },
        {
            "the same finger id on two touch devices is two fingers; a move of a finger never down is dropped",
            [
                Finger(E.SDL_EVENT_FINGER_DOWN, 1, 0, 0, touch: 10),
                Finger(E.SDL_EVENT_FINGER_DOWN, 1, 0, 0, touch: 20),
                Finger(E.SDL_EVENT_FINGER_MOTION, 7, 0, 0, touch: 10),
            ],
            [
                Touch(InputEventType.Down, 0, 0, 0, 1),
                Touch(InputEventType.Down, 1, 0, 0, 1),
            ]
        },
        {
            "mouse positions are scaled to pixels; only the left button stirs; SDL's copies of touches and pens are ignored",
            [
                MouseMotion(10, 20),
                MouseButton(true, (byte)SDL_BUTTON_RIGHT, 10, 20),
                MouseButton(true, (byte)SDL_BUTTON_LEFT, 10, 20),
                MouseMotion(5, 5, SDL_TOUCH_MOUSEID),
                MouseButton(true, (byte)SDL_BUTTON_LEFT, 5, 5, SDL_PEN_MOUSEID),
                Finger(E.SDL_EVENT_FINGER_DOWN, 1, 0.5f, 0.5f, touch: (ulong)SDL_MOUSE_TOUCHID),
                Finger(E.SDL_EVENT_FINGER_DOWN, 2, 0.5f, 0.5f, touch: (ulong)SDL_PEN_TOUCHID),
                MouseButton(false, (byte)SDL_BUTTON_LEFT, 11, 21),
            ],
            [
                Mouse(InputEventType.Move, 20, 40),
                Mouse(InputEventType.Down, 20, 40),
                Mouse(InputEventType.Up, 22, 42),
            ]
        },
        {
            "a pen presses with the pressure last reported, hovering moves nothing, and it shares indices with fingers",
            [
                Finger(E.SDL_EVENT_FINGER_DOWN, 5, 0, 0),
                PenMotion(3, 1, 1),
                PenTouch(true, 3, 10, 10),
                PenPressure(3, 10, 10, 0.4f),
                PenMotion(3, 12, 10),
                PenTouch(false, 3, 12, 10),
                PenTouch(true, 3, 13, 10),
            ],
            [
                Touch(InputEventType.Down, 0, 0, 0, 1),
                Pen(InputEventType.Down, 1, 20, 20, 1),
                Pen(InputEventType.Move, 1, 20, 20, 0.4f),
                Pen(InputEventType.Move, 1, 24, 20, 0.4f),
                Pen(InputEventType.Up, 1, 24, 20, 0.4f),
                Pen(InputEventType.Down, 1, 26, 20, 0.4f),
            ]
        },
        {
            "window events",
            [
                Window(E.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED, 1024, 768),
                Window(E.SDL_EVENT_WINDOW_RESIZED, 512, 384),
                Window(E.SDL_EVENT_WINDOW_FOCUS_LOST),
                Window(E.SDL_EVENT_WINDOW_FOCUS_GAINED),
                Wheel(0, 1, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL),
                Wheel(0, 1, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED),
                Window(E.SDL_EVENT_WINDOW_CLOSE_REQUESTED),
            ],
            [
                new(InputEventType.Resized, X: 1024, Y: 768),
                new(InputEventType.FocusLost),
                new(InputEventType.FocusGained),
                new(InputEventType.Wheel, -1, 0, 1),
                new(InputEventType.Wheel, -1, 0, -1),
                new(InputEventType.Quit),
            ]
        },
        {
            "minimised or hidden is the app in the background; restored, shown or maximised is it back",
            [
                Window(E.SDL_EVENT_WINDOW_MINIMIZED),
                Window(E.SDL_EVENT_WINDOW_RESTORED),
                Window(E.SDL_EVENT_WINDOW_HIDDEN),
                Window(E.SDL_EVENT_WINDOW_SHOWN),
                Window(E.SDL_EVENT_WINDOW_MINIMIZED),
                Window(E.SDL_EVENT_WINDOW_MAXIMIZED),
            ],
            [
                new(InputEventType.Hidden),
                new(InputEventType.Shown),
                new(InputEventType.Hidden),
                new(InputEventType.Shown),
                new(InputEventType.Hidden),
                new(InputEventType.Shown),
            ]
        },
    };

    [Fact]
    public void Sound_devices_coming_and_going_reach_the_audio_side_and_are_no_input()
    {
        var input = new SdlInput(new HighDensityWindow());
        var heard = new List<(uint Device, bool Recording, bool Removed)>();
        // Keeps only the compared fields, in a tuple with value equality, so the whole list can be
        // checked at once.
        input.AudioDeviceChanged = (e, removed) => heard.Add(((uint)e.which, e.recording, removed));
        var added = Of(E.SDL_EVENT_AUDIO_DEVICE_ADDED);
        added.adevice.which = (SDL_AudioDeviceID)7;
        var removed = Of(E.SDL_EVENT_AUDIO_DEVICE_REMOVED);
        removed.adevice.which = (SDL_AudioDeviceID)9;
        // Set only on the removed device, while the added one keeps the zeroed false, so the test
        // sees that the flag is passed on from the event rather than fixed.
        removed.adevice.recording = true;

        input.Translate(added);
        input.Translate(removed);

        Assert.Equal([(7u, false, false), (9u, true, true)], heard);
        // The events went through the same Translate as input does, yet must leave nothing for the
        // frame.
        Assert.Empty(input.FrameEvents);
    }

    /// <summary>
    /// Order, number and content must all match. The reason serves only the failure message, which
    /// prints both lists in full because a bare Assert.True would show neither.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Translates_event_sequences(string because, SDL_Event[] sdl, InputEvent[] expected)
    {
        var input = new SdlInput(new HighDensityWindow());
        foreach (var e in sdl) input.Translate(e);
        Assert.True(expected.SequenceEqual(input.FrameEvents),
            because + "\nexpected:\n  " + string.Join("\n  ", expected) + "\nactual:\n  " + string.Join("\n  ", input.FrameEvents));
    }

    [Fact]
    public void Scripted_keys_count_as_held_until_released()
    {
        var input = new SdlInput(new HighDensityWindow());
        input.Inject(new InputEvent(InputEventType.Key, Key: "M", KeyDown: true));
        // Asks in lower case for a key injected in upper case: names of held keys are compared
        // without regard to case.
        Assert.True(input.IsKeyHeld("m"));
        input.Inject(new InputEvent(InputEventType.Key, Key: "M", KeyDown: false));
        Assert.False(input.IsKeyHeld("M"));
        // With no Pump in between, no new frame has begun, so the press and the release are both
        // still there.
        Assert.Equal(2, input.FrameEvents.Count);
    }

    /// <summary>
    /// The tilt is computed from held keys, and the lookup goes through MenuInput, which can
    /// withhold a key that SdlInput still counts as held.
    /// </summary>
    [Fact]
    public void Arrow_keys_tilt_the_fluid_except_while_a_menu_text_field_has_them()
    {
        var input = new SdlInput(new HighDensityWindow());
        var menu = new Veloria.Desktop.Ui.MenuInput(input);
        // Routes the tilt's key lookup through the menu. This is the link that lets a focused text
        // field stop the tilt.
        input.TiltKeys = menu.IsKeyHeld;
        // Never released in this test, so the zero tilt at the end can come only from the focused
        // text field. The right arrow alone gives +1 on the first axis.
        input.Inject(new InputEvent(InputEventType.Key, Key: "Right", KeyDown: true));

        Assert.Equal((1f, 0f, 0f), menu.Acceleration);
        menu.SetDrawnAreas([], wholeScreen: false, textFieldFocused: true);
        Assert.Equal((0f, 0f, 0f), menu.Acceleration);
    }
}
