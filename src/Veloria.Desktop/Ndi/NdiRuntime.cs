/*
 * Turns a loaded native library into typed function pointers that the finder, sender and receiver
 * call directly. Bind looks up the names in Symbols, casts each address by its position, then
 * calls Version to fill VersionText. It neither starts the runtime nor owns the library handle:
 * NdiRuntimeLoader frees the handle when it rejects the library, and DesktopNdi calls Initialize
 * before using the rest.
 */
using System.Runtime.InteropServices;

namespace Veloria.Desktop.Ndi;

/// <summary>
/// The entry points of a loaded NDI runtime library. Every symbol is looked up when it loads: a library
/// that lacks one is not used at all, rather than failing later in the middle of a frame.
/// </summary>
sealed unsafe class NdiRuntime
{
    /// <summary>
    /// The order is a contract with Bind, which reads the addresses by index: NDIlib_send_create
    /// stands at 6 and becomes SendCreate. A name inserted in the middle shifts the later ones onto
    /// wrong signatures, and the compiler cannot notice.
    /// </summary>
    public static readonly string[] Symbols =
    [
        "NDIlib_initialize", "NDIlib_destroy", "NDIlib_version",
        "NDIlib_find_create_v2", "NDIlib_find_destroy", "NDIlib_find_get_current_sources",
        "NDIlib_send_create", "NDIlib_send_destroy", "NDIlib_send_send_video_async_v2",
        "NDIlib_recv_create_v3", "NDIlib_recv_destroy", "NDIlib_recv_connect", "NDIlib_recv_capture_v2", "NDIlib_recv_free_video_v2",
    ];

    /// <summary>
    /// Returns C's one-byte bool; DesktopNdi.Load treats 0 as a runtime that cannot be used.
    /// </summary>
    public delegate* unmanaged[Cdecl]<byte> Initialize;
    public delegate* unmanaged[Cdecl]<void> Destroy;
    public delegate* unmanaged[Cdecl]<nint> Version;
    public delegate* unmanaged[Cdecl]<NdiFindCreate*, nint> FindCreate;
    public delegate* unmanaged[Cdecl]<nint, void> FindDestroy;
    public delegate* unmanaged[Cdecl]<nint, uint*, NdiSource*> FindCurrentSources;
    public delegate* unmanaged[Cdecl]<NdiSendCreate*, nint> SendCreate;
    public delegate* unmanaged[Cdecl]<nint, void> SendDestroy;
    /// <summary>
    /// Returns while the runtime may still read the pixels, so they must stay pinned until the next
    /// call; a null frame releases the last ones.
    /// </summary>
    public delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void> SendVideoAsync;
    public delegate* unmanaged[Cdecl]<NdiRecvCreate*, nint> RecvCreate;
    public delegate* unmanaged[Cdecl]<nint, void> RecvDestroy;
    public delegate* unmanaged[Cdecl]<nint, NdiSource*, void> RecvConnect;
    /// <summary>
    /// The arguments after the video frame are sound, metadata and a timeout in milliseconds; the
    /// result tells which kind of frame arrived.
    /// </summary>
    public delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void*, void*, uint, int> RecvCapture;
    public delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void> RecvFreeVideo;

    /// <summary>Where it was loaded from, and the version it reports.</summary>
    public required string Location { get; init; }
    /// <summary>
    /// Stays empty when the library reports no text; the loader then finds no major version and
    /// rejects the library.
    /// </summary>
    public string VersionText { get; private set; } = "";

    /// <summary>The runtime in <paramref name="library"/>; null with the name of the first missing symbol.</summary>
    public static NdiRuntime? Bind(nint library, string location, out string? missing)
    {
        var found = new nint[Symbols.Length];
        for (var i = 0; i < Symbols.Length; i++)
        {
            // Stops at the first missing name, before an NdiRuntime exists, so no caller sees a
            // half-filled one.
            if (NativeLibrary.TryGetExport(library, Symbols[i], out found[i])) continue;
            missing = Symbols[i];
            return null;
        }
        missing = null;
        var r = new NdiRuntime { Location = location };
        r.Initialize = (delegate* unmanaged[Cdecl]<byte>)found[0];
        r.Destroy = (delegate* unmanaged[Cdecl]<void>)found[1];
        r.Version = (delegate* unmanaged[Cdecl]<nint>)found[2];
        r.FindCreate = (delegate* unmanaged[Cdecl]<NdiFindCreate*, nint>)found[3];
        r.FindDestroy = (delegate* unmanaged[Cdecl]<nint, void>)found[4];
        r.FindCurrentSources = (delegate* unmanaged[Cdecl]<nint, uint*, NdiSource*>)found[5];
        r.SendCreate = (delegate* unmanaged[Cdecl]<NdiSendCreate*, nint>)found[6];
        r.SendDestroy = (delegate* unmanaged[Cdecl]<nint, void>)found[7];
        r.SendVideoAsync = (delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void>)found[8];
        r.RecvCreate = (delegate* unmanaged[Cdecl]<NdiRecvCreate*, nint>)found[9];
        r.RecvDestroy = (delegate* unmanaged[Cdecl]<nint, void>)found[10];
        r.RecvConnect = (delegate* unmanaged[Cdecl]<nint, NdiSource*, void>)found[11];
        r.RecvCapture = (delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void*, void*, uint, int>)found[12];
        r.RecvFreeVideo = (delegate* unmanaged[Cdecl]<nint, NdiVideoFrame*, void>)found[13];
        // The text is copied into a managed string, so the loader can still log it after freeing
        // the library.
        r.VersionText = Marshal.PtrToStringUTF8(r.Version()) ?? "";
        return r;
    }
}
