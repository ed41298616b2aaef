/*
 * Declares the native calls, constants and struct layouts through which PulseMonitorStream
 * records. It makes a main loop, then a context on it, then a stream on the context, and releases
 * them in reverse. States and data advance only while the loop is pumped by prepare, poll and
 * dispatch, in that order. Failures come back as negative results or null pointers, and ErrorText
 * words the context's error code.
 */
using System.Runtime.InteropServices;

namespace Veloria.Desktop.Audio;

/// <summary>
/// The few calls of the PulseAudio client library the desktop monitor needs (PipeWire serves the same library
/// through its PulseAudio service). All pointers are the library's own opaque objects.
/// </summary>
static unsafe partial class PulseNative
{
    /// <summary>
    /// Loaded at the first call, so a missing library surfaces as a DllNotFoundException, which
    /// PulseMonitorStream.Open catches.
    /// </summary>
    const string Library = "libpulse.so.0";

    public const int ContextNoAutospawn = 1;
    /// <summary>
    /// Context and stream states are numbered separately: 4 is ready for a context but terminated
    /// for a stream.
    /// </summary>
    public const int ContextReady = 4, ContextFailed = 5, ContextTerminated = 6;
    public const int StreamReady = 2, StreamFailed = 3, StreamTerminated = 4;
    public const int SampleFloat32Le = 5;
    public const int StreamAdjustLatency = 0x2000;

    /// <summary>
    /// Passed by pointer, so field order and sizes must match the C struct: 4 + 4 + 1 bytes, padded
    /// to 12.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SampleFormat
    {
        public int format;
        public uint rate;
        public byte channels;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr
    {
        /// <summary>
        /// Sizes are in bytes, and uint.MaxValue leaves a value to the server; 512 mono floats make
        /// a fragsize of 2048.
        /// </summary>
        public uint maxlength, tlength, prebuf, minreq, fragsize;
    }

    [LibraryImport(Library)] public static partial IntPtr pa_mainloop_new();
    [LibraryImport(Library)] public static partial void pa_mainloop_free(IntPtr m);
    [LibraryImport(Library)] public static partial IntPtr pa_mainloop_get_api(IntPtr m);
    /// <summary>The timeout is in microseconds.</summary>
    [LibraryImport(Library)] public static partial int pa_mainloop_prepare(IntPtr m, int timeout);
    [LibraryImport(Library)] public static partial int pa_mainloop_poll(IntPtr m);
    [LibraryImport(Library)] public static partial int pa_mainloop_dispatch(IntPtr m);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial IntPtr pa_context_new(IntPtr api, string name);
    [LibraryImport(Library)] public static partial int pa_context_connect(IntPtr c, IntPtr server, int flags, IntPtr spawnApi);
    [LibraryImport(Library)] public static partial int pa_context_get_state(IntPtr c);
    [LibraryImport(Library)] public static partial int pa_context_errno(IntPtr c);
    [LibraryImport(Library)] public static partial void pa_context_disconnect(IntPtr c);
    [LibraryImport(Library)] public static partial void pa_context_unref(IntPtr c);
    [LibraryImport(Library)] public static partial IntPtr pa_strerror(int error);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial IntPtr pa_stream_new(IntPtr c, string name, SampleFormat* format, IntPtr map);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)] public static partial int pa_stream_connect_record(IntPtr s, string device, BufferAttr* attr, int flags);
    [LibraryImport(Library)] public static partial int pa_stream_get_state(IntPtr s);
    [LibraryImport(Library)] public static partial nuint pa_stream_readable_size(IntPtr s);
    /// <summary>
    /// Zero bytes means nothing is queued; null data with a nonzero size is a hole, which still has
    /// to be dropped.
    /// </summary>
    [LibraryImport(Library)] public static partial int pa_stream_peek(IntPtr s, void** data, nuint* bytes);
    /// <summary>
    /// Ends the validity of the peeked pointer, so the samples must be used before this call.
    /// </summary>
    [LibraryImport(Library)] public static partial int pa_stream_drop(IntPtr s);
    [LibraryImport(Library)] public static partial int pa_stream_disconnect(IntPtr s);
    [LibraryImport(Library)] public static partial void pa_stream_unref(IntPtr s);

    /// <summary>
    /// The text belongs to the library, so it is copied and not freed; a null pointer gives, for
    /// code 5, "error 5".
    /// </summary>
    public static string ErrorText(int error) => Marshal.PtrToStringUTF8(pa_strerror(error)) ?? "error " + error;
}
