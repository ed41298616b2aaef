using System.Runtime.InteropServices;

namespace Veloria.Desktop.Audio;

/// <summary>
/// ALSA prints a dozen lines to standard error when a machine has no sound card, before SDL falls back to
/// silence, which the app already reports once in its own log. Those lines read like a crash to whoever started
/// the program, so they are dropped unless the run is verbose. Machines without ALSA are left alone.
/// </summary>
static unsafe class AlsaErrorSilencer
{
    static bool installed;

    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // ALSA calls the handler with C varargs after these fixed arguments; a handler that reads none of them
        // is safe to call that way.
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Ignore);
        installed = true;
    }

    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
