using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// A ring of pixel buffer objects: each request scales the source into <see cref="scaled"/> (or, read as stored,
/// takes the source itself) and starts its copy into the next free buffer; a copy is taken once its fence has
/// passed, which a poll with no timeout tells. Three buffers let a copy be taken two frames after it was asked
/// for while the next ones are on their way.
/// </summary>
sealed unsafe class GlReadBack : IReadBack
{
    const int Buffers = 3;

    readonly GlGpu gpu;
    readonly GL gl;
    readonly GlRenderTarget? scaled;
    readonly uint[] buffers = new uint[Buffers];
    readonly nint[] fences = new nint[Buffers];
    readonly int bytes;
    int oldest, pending;

    public GlReadBack(GlGpu gpu, int width, int height, bool asStored)
    {
        this.gpu = gpu;
        gl = gpu.Gl;
        Width = width;
        Height = height;
        bytes = checked(width * height * 4);
        if (!asStored) scaled = (GlRenderTarget)gpu.CreateRenderTarget("read-back", width, height, RenderTargetFormat.RGBA8);
        for (var i = 0; i < Buffers; i++)
        {
            buffers[i] = gl.GenBuffer();
            gl.BindBuffer(BufferTargetARB.PixelPackBuffer, buffers[i]);
            gl.BufferData(BufferTargetARB.PixelPackBuffer, (nuint)bytes, null, BufferUsageARB.StreamRead);
        }
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
    }

    public int Width { get; }
    public int Height { get; }
    public int Pending => pending;

    public bool Request(ITexture source)
    {
        if (source is not IRenderTarget image) throw new ArgumentException("only render targets can be read back", nameof(source));
        if (scaled == null && (image.Width != Width || image.Height != Height || image.Format != RenderTargetFormat.RGBA8))
            throw new ArgumentException($"a read-back as stored takes an RGBA8 target of {Width}x{Height}", nameof(source));
        if (pending == Buffers) return false;
        if (scaled != null) gpu.BlitFilledFlipped(image, scaled);
        var slot = (oldest + pending) % Buffers;
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, (scaled ?? GlGpu.Own(image)).Framebuffer);
        gl.ReadBuffer(ReadBufferMode.ColorAttachment0);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, buffers[slot]);
        // With a pack buffer bound the pointer is an offset into it, and the call returns without waiting.
        gl.ReadPixels(0, 0, (uint)Width, (uint)Height, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        fences[slot] = gl.FenceSync(SyncCondition.SyncGpuCommandsComplete, SyncBehaviorFlags.None);
        pending++;
        return true;
    }

    public bool TryTake(Span<byte> destination)
    {
        if (pending == 0) return false;
        if (destination.Length < bytes) throw new ArgumentException($"a {Width}x{Height} copy needs {bytes} bytes", nameof(destination));
        var status = gl.ClientWaitSync(fences[oldest], SyncObjectMask.Bit, 0);
        if (status is not (GLEnum.AlreadySignaled or GLEnum.ConditionSatisfied)) return false;
        gl.DeleteSync(fences[oldest]);
        fences[oldest] = 0;
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, buffers[oldest]);
        var mapped = gl.MapBufferRange(BufferTargetARB.PixelPackBuffer, 0, (nuint)bytes, MapBufferAccessMask.ReadBit);
        // A buffer the driver cannot map reads as black rather than shifting every later copy by one.
        if (mapped != null) new ReadOnlySpan<byte>(mapped, bytes).CopyTo(destination);
        else destination[..bytes].Clear();
        gl.UnmapBuffer(BufferTargetARB.PixelPackBuffer);
        gl.BindBuffer(BufferTargetARB.PixelPackBuffer, 0);
        oldest = (oldest + 1) % Buffers;
        pending--;
        return true;
    }

    public void Dispose()
    {
        for (var i = 0; i < Buffers; i++)
        {
            if (fences[i] != 0) gl.DeleteSync(fences[i]);
            fences[i] = 0;
            if (buffers[i] != 0) gl.DeleteBuffer(buffers[i]);
            buffers[i] = 0;
        }
        pending = 0;
        scaled?.Dispose();
    }
}
