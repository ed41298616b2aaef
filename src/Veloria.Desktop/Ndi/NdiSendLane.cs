using System.Runtime.InteropServices;
using Veloria.Platform;

namespace Veloria.Desktop.Ndi;

/// <summary>
/// One NDI source that pictures are sent under. Sending is asynchronous: the runtime reads a picture's
/// memory until the next one is handed over, so two pinned buffers take turns.
/// </summary>
sealed unsafe class NdiSendLane : IDisposable
{
    readonly NdiRuntime runtime;
    readonly nint instance;
    readonly byte[][] buffers = [[], []];
    GCHandle[] pins = [default, default];
    int next;
    bool sentAny;

    public string Name { get; }

    NdiSendLane(NdiRuntime runtime, nint instance, string name)
    {
        this.runtime = runtime;
        this.instance = instance;
        Name = name;
    }

    public static NdiSendLane? Create(NdiRuntime runtime, string name, ILog log)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(name);
        try
        {
            // The app paces its own frames; a clocked sender would make the frame wait for the network's clock.
            var settings = new NdiSendCreate { Name = utf8, ClockVideo = 0, ClockAudio = 0 };
            var instance = runtime.SendCreate(&settings);
            if (instance != 0) return new NdiSendLane(runtime, instance, name);
            log.Error("NDI sender \"" + name + "\" could not be created");
            return null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    public void Send(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var size = width * height * 4;
        if (buffers[next].Length != size)
        {
            if (pins[next].IsAllocated) pins[next].Free();
            buffers[next] = GC.AllocateArray<byte>(size, pinned: true);
            pins[next] = GCHandle.Alloc(buffers[next], GCHandleType.Pinned);
        }
        rgba[..size].CopyTo(buffers[next]);
        var frame = new NdiVideoFrame
        {
            Width = width,
            Height = height,
            FourCC = NdiConstants.Rgba,
            FrameRateN = 60000,
            FrameRateD = 1000,
            PictureAspectRatio = (float)width / height,
            FrameFormat = NdiConstants.ProgressiveFrame,
            Timecode = NdiConstants.SynthesizeTimecode,
            Data = pins[next].AddrOfPinnedObject(),
            LineStride = width * 4,
        };
        runtime.SendVideoAsync(instance, &frame);
        sentAny = true;
        next = 1 - next;
    }

    public void Dispose()
    {
        // A null picture makes the runtime let go of the last one before its buffer is freed.
        if (sentAny) runtime.SendVideoAsync(instance, null);
        runtime.SendDestroy(instance);
        foreach (var pin in pins)
            if (pin.IsAllocated) pin.Free();
        pins = [default, default];
    }
}
