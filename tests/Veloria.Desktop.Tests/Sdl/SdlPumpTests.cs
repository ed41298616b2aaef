/*
 * Sends events through SDL's own queue and reads them back with SdlInput.Pump, so SDL's delivery
 * is tested along with the translation. The work runs inside gl.Run, because SDL wants its events
 * pumped on the thread that started video; the results come back as a tuple and are asserted
 * outside.
 */
using SDL;
using Veloria.Desktop.Sdl;
using Veloria.Desktop.Tests.Gl;
using Veloria.Platform;
using static SDL.SDL3;
using static Veloria.Desktop.Tests.Sdl.SdlEvents;

namespace Veloria.Desktop.Tests.Sdl;

/// <summary>Events through SDL's real queue, on the thread that started SDL's video system.</summary>
[Collection(GlCollection.Name)]
public sealed unsafe class SdlPumpTests(GlContext gl)
{
    /// <summary>
    /// SDL copies the event into its queue, so the address of this parameter need not outlive the
    /// call.
    /// </summary>
    static void Push(SDL_Event e)
    {
        if (!SDL_PushEvent(&e)) throw new InvalidOperationException("SDL_PushEvent: " + SDL_GetError());
    }

    public static TheoryData<SDL_Keycode, string> Keys => new()
    {
        { SDL_Keycode.SDLK_S, "S" },
        { SDL_Keycode.SDLK_M, "M" },
        { SDL_Keycode.SDLK_ESCAPE, "Escape" },
        { SDL_Keycode.SDLK_LEFT, "Left" },
        { SDL_Keycode.SDLK_SPACE, "Space" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_arrive_by_name_and_stay_held_until_released(SDL_Keycode key, string name)
    {
        var (pressed, heldAfterPress, released, heldAfterRelease) = gl.Run((window, _) =>
        {
            var input = new SdlInput(window);
            // The queue is shared by the whole process, so this first pump clears out what was
            // waiting before the test pushes its own events.
            input.Pump();
            Push(SdlEvents.Key(true, key));
            // The repeat must add no second event: the expected list holds a single press.
            Push(SdlEvents.Key(true, key, repeat: true));
            input.Pump();
            // ToList takes the events now, since the next Pump starts a new frame and a lazy query
            // would then see the later ones. The filter leaves out events the window itself may
            // cause.
            var down = input.FrameEvents.Where(e => e.Type == InputEventType.Key).ToList();
            var held = input.IsKeyHeld(name);
            Push(SdlEvents.Key(false, key));
            input.Pump();
            return (down, held, input.FrameEvents.Where(e => e.Type == InputEventType.Key).ToList(), input.IsKeyHeld(name));
        });

        Assert.Equal([new InputEvent(InputEventType.Key, Key: name, KeyDown: true)], pressed);
        Assert.True(heldAfterPress);
        Assert.Equal([new InputEvent(InputEventType.Key, Key: name, KeyDown: false)], released);
        Assert.False(heldAfterRelease);
    }

    [Fact]
    public void Each_pump_starts_a_new_frame_of_events()
    {
        var (first, second, quitSeen) = gl.Run((window, _) =>
        {
            var input = new SdlInput(window);
            input.Pump();
            Push(Of(SDL_EventType.SDL_EVENT_QUIT));
            input.Pump();
            var first = input.FrameEvents.Count(e => e.Type == InputEventType.Quit);
            var quit = input.QuitThisFrame;
            input.Pump();
            // Adds the quit events still listed to the flag counted as 1, so the sum is 0 only if
            // the new frame cleared both.
            return (first, input.FrameEvents.Count(e => e.Type == InputEventType.Quit) + (input.QuitThisFrame ? 1 : 0), quit);
        });

        Assert.Equal(1, first);
        Assert.True(quitSeen);
        Assert.Equal(0, second);
    }
}
