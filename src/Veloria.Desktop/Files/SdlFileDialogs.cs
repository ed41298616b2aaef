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
    sealed record Request(Action<DialogAnswer> Deliver);

    public static void Open(string title, IReadOnlyList<string> extensions, Action<DialogAnswer> deliver) =>
        Show(deliver, extensions, defaultLocation: null, save: false);

    public static void Save(string suggestedPath, string extension, Action<DialogAnswer> deliver) =>
        Show(deliver, extension.Length > 0 ? [extension] : [], suggestedPath, save: true);

    static void Show(Action<DialogAnswer> deliver, IReadOnlyList<string> extensions, string? defaultLocation, bool save)
    {
        var handle = GCHandle.Alloc(new Request(deliver));
        // SDL copies the filters and the location before it returns.
        var name = Marshal.StringToCoTaskMemUTF8("Files");
        var pattern = Marshal.StringToCoTaskMemUTF8(string.Join(";", extensions));
        var location = defaultLocation == null ? IntPtr.Zero : Marshal.StringToCoTaskMemUTF8(defaultLocation);
        try
        {
            var filter = new SDL_DialogFileFilter { name = (byte*)name, pattern = (byte*)pattern };
            var filters = extensions.Count > 0 ? &filter : null;
            var count = extensions.Count > 0 ? 1 : 0;
            if (save) SDL_ShowSaveFileDialog(&Answered, GCHandle.ToIntPtr(handle), null, filters, count, (byte*)location);
            else SDL_ShowOpenFileDialog(&Answered, GCHandle.ToIntPtr(handle), null, filters, count, (byte*)location, false);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(pattern);
            if (location != IntPtr.Zero) Marshal.FreeCoTaskMem(location);
        }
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
        request.Deliver(answer);
    }
}
