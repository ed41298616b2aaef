using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using Veloria.Desktop.Sdl;
using static SDL.SDL3;

namespace Veloria.Desktop.Ui;

/// <summary>
/// The characters a person types, for the menu's text fields. The event pump belongs to the window's input;
/// this listens beside it through an SDL event watch, which SDL calls on the thread that pumps.
/// </summary>
public sealed unsafe class SdlTextInput : IDisposable
{
    static readonly List<string> typed = [];
    static int instances;

    readonly SdlWindow window;
    bool active;

    public SdlTextInput(SdlWindow window)
    {
        this.window = window;
        if (instances++ == 0) SDL_AddEventWatch(&Watch, IntPtr.Zero);
    }

    /// <summary>Text typed since the last call, in order.</summary>
    public IReadOnlyList<string> Take()
    {
        if (typed.Count == 0) return [];
        var taken = typed.ToArray();
        typed.Clear();
        return taken;
    }

    /// <summary>Asks SDL for typed text (and an on-screen keyboard where there is one) only while a field has focus.</summary>
    public void SetActive(bool wanted)
    {
        if (wanted == active) return;
        active = wanted;
        if (wanted) SDL_StartTextInput(window.Handle);
        else SDL_StopTextInput(window.Handle);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static SDLBool Watch(IntPtr userdata, SDL_Event* e)
    {
        if ((SDL_EventType)e->type == SDL_EventType.SDL_EVENT_TEXT_INPUT)
        {
            var text = Marshal.PtrToStringUTF8((IntPtr)e->text.text);
            if (!string.IsNullOrEmpty(text)) typed.Add(text);
        }
        return true;
    }

    public void Dispose()
    {
        SetActive(false);
        if (--instances == 0)
        {
            SDL_RemoveEventWatch(&Watch, IntPtr.Zero);
            typed.Clear();
        }
    }
}
