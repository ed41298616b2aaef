using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Veloria.Desktop.Files;

/// <summary>The answer of a native dialog: the chosen path, or none with the reason when no dialog could be shown.</summary>
public readonly record struct DialogAnswer(string? Path, string? Unavailable);

/// <summary>
/// SDL's native open and save dialogs (the desktop portal, or zenity/kdialog where there is no portal).
/// SDL answers on a thread of its own, sometimes before the call returns; <paramref name="deliver"/> receives
/// the answer there and must hand it to the main thread.
/// </summary>
public static unsafe class SdlFileDialogs
{
    /// <summary>
    /// One dialog's answer and the native copies of what SDL reads while the dialog is open: SDL's contract is that
    /// the filters stay valid until the callback has run, and its desktop backends read them on their own thread
    /// after the call has returned. So they are freed by the callback, never when the call returns.
    /// </summary>
    sealed class Request(Action<DialogAnswer> deliver, IReadOnlyList<string> extensions, string? location)
    {
        public readonly Action<DialogAnswer> Deliver = deliver;
        public readonly IntPtr Name = Marshal.StringToCoTaskMemUTF8("Files");
        public readonly IntPtr Pattern = Marshal.StringToCoTaskMemUTF8(string.Join(";", extensions));
        public readonly IntPtr Location = location == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(location);
        public readonly SDL_DialogFileFilter* Filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
        public readonly int FilterCount = extensions.Count > 0 ? 1 : 0;

        public void Free()
        {
            NativeMemory.Free(Filter);
            Marshal.FreeCoTaskMem(Name);
            Marshal.FreeCoTaskMem(Pattern);
            if (Location != IntPtr.Zero) Marshal.FreeCoTaskMem(Location);
        }
    }

    public static void Open(string title, IReadOnlyList<string> extensions, Action<DialogAnswer> deliver) =>
        Show(deliver, extensions, defaultLocation: null, save: false);

    public static void Save(string suggestedPath, string extension, Action<DialogAnswer> deliver) =>
        Show(deliver, extension.Length > 0 ? [extension] : [], suggestedPath, save: true);

    static void Show(Action<DialogAnswer> deliver, IReadOnlyList<string> extensions, string? defaultLocation, bool save)
    {
        var request = new Request(deliver, extensions, defaultLocation);
        *request.Filter = new SDL_DialogFileFilter { name = (byte*)request.Name, pattern = (byte*)request.Pattern };
        var filters = request.FilterCount > 0 ? request.Filter : null;
        var handle = GCHandle.ToIntPtr(GCHandle.Alloc(request));
        // The answer may come before the call returns: nothing of the request is touched after it.
        if (save) SDL_ShowSaveFileDialog(&Answered, handle, null, filters, request.FilterCount, (byte*)request.Location);
        else SDL_ShowOpenFileDialog(&Answered, handle, null, filters, request.FilterCount, (byte*)request.Location, false);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Answered(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var request = (Request)handle.Target!;
        handle.Free();
        // No list at all is a failure to show any dialog; an empty list is a cancel.
        var answer = files == null ? new DialogAnswer(null, SDL_GetError() is { Length: > 0 } error ? error : "no dialog service")
            : files[0] == null ? new DialogAnswer(null, null)
            : new DialogAnswer(Marshal.PtrToStringUTF8((IntPtr)files[0]), null);
        request.Free();
        request.Deliver(answer);
    }
}
