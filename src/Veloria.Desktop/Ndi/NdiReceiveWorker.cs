/*
 * Keeps a native receiver on one background thread, which creates it, connects it, captures from
 * it and destroys it. Other threads meet that thread only through three fields: Want sets the
 * name, TakeNewest empties the picture slot, and Dispose raises the stop flag. Run looks at the
 * flag and the name once per round, so either change takes effect when the current capture or
 * sleep ends.
 */
using System.Runtime.InteropServices;
using Veloria.Platform;

namespace Veloria.Desktop.Ndi;

/// <summary>
/// Receives one named source on a thread of its own: it waits for pictures, converts each to top-row-first
/// RGBA and leaves only the newest for the main thread, which never waits for it.
/// </summary>
sealed unsafe class NdiReceiveWorker : IDisposable
{
    /// <summary>
    /// Bounds how long one capture may block, and so how late a stop or a new name is noticed. It
    /// has to stay well under the one second that Dispose waits.
    /// </summary>
    const uint CaptureTimeoutMs = 100;

    readonly NdiRuntime runtime;
    readonly ILog log;
    readonly Thread thread;
    volatile bool stopping;
    volatile string wanted = "";
    Frame? newest;

    sealed record Frame(byte[] Rgba, int Width, int Height);

    public NdiReceiveWorker(NdiRuntime runtime, ILog log)
    {
        this.runtime = runtime;
        this.log = log;
        thread = new Thread(Run) { IsBackground = true, Name = "NDI receiver" };
        thread.Start();
    }

    /// <summary>The source to receive; another name switches over.</summary>
    public void Want(string name) => wanted = name;

    /// <summary>
    /// The exchange takes the picture and clears the slot in one step, so a picture is handed out
    /// once and the result is null until another arrives.
    /// </summary>
    public (byte[] Rgba8, int Width, int Height)? TakeNewest() =>
        Interlocked.Exchange(ref newest, null) is { } f ? (f.Rgba, f.Width, f.Height) : null;

    void Run()
    {
        var settings = new NdiRecvCreate { ColorFormat = NdiConstants.ColorFormatRgbxRgba, Bandwidth = NdiConstants.BandwidthHighest, AllowVideoFields = 0 };
        var instance = runtime.RecvCreate(&settings);
        if (instance == 0)
        {
            log.Error("NDI receiver could not be created");
            return;
        }
        try
        {
            // Starts equal to the initial wanted name, so nothing is connected until a name is
            // set.
            var connected = "";
            while (!stopping)
            {
                var name = wanted;
                if (name != connected)
                {
                    Connect(instance, name);
                    connected = name;
                }
                if (name.Length == 0)
                {
                    Thread.Sleep(50);
                    continue;
                }
                NdiVideoFrame video;
                // A timeout or another kind of frame starts the next round with nothing to free.
                // The two nulls leave out sound and metadata.
                if (runtime.RecvCapture(instance, &video, null, null, CaptureTimeoutMs) != NdiConstants.FrameTypeVideo) continue;
                try
                {
                    if (Convert(video) is { } frame) Volatile.Write(ref newest, frame);
                }
                finally
                {
                    // Convert has copied the pixels by now; the finally returns the runtime's
                    // frame even when the copy throws.
                    runtime.RecvFreeVideo(instance, &video);
                }
            }
        }
        finally
        {
            runtime.RecvDestroy(instance);
        }
    }

    void Connect(nint instance, string name)
    {
        if (name.Length == 0)
        {
            runtime.RecvConnect(instance, null);
            return;
        }
        var utf8 = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            var source = new NdiSource { Name = utf8 };
            runtime.RecvConnect(instance, &source);
            log.Info("NDI receiver connects to \"" + name + "\"");
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    // Rows may carry padding (the stride); RGBX has no alpha and is shown opaque.
    static Frame? Convert(in NdiVideoFrame video)
    {
        // A row needs four bytes per pixel: at width 1920 a stride below 7680 is refused, as is a
        // negative one.
        if (video.Data == 0 || video.Width <= 0 || video.Height <= 0 || video.LineStride < video.Width * 4) return null;
        if (video.FourCC != NdiConstants.Rgba && video.FourCC != NdiConstants.Rgbx) return null;
        var row = video.Width * 4;
        var rgba = new byte[row * video.Height];
        for (var y = 0; y < video.Height; y++)
            new ReadOnlySpan<byte>((byte*)video.Data + (long)y * video.LineStride, row).CopyTo(rgba.AsSpan(y * row, row));
        if (video.FourCC == NdiConstants.Rgbx)
            for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        return new Frame(rgba, video.Width, video.Height);
    }

    public void Dispose()
    {
        // The flag must be set before the join, or the thread would loop on and the wait would run
        // out.
        stopping = true;
        thread.Join(TimeSpan.FromSeconds(1));
    }
}
