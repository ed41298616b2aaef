using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <remarks>
/// Read-backs return rows bottom to top, as OpenGL stores them: the first row is v = 0.
/// Channels a format lacks read as 0, and a missing alpha as 1. Each one waits for the GPU.
/// </remarks>
public sealed unsafe partial class GlGpu
{
    public byte[] ReadPixelsRgba8(IRenderTarget target)
    {
        var t = Own(target);
        var pixels = new byte[t.Width * t.Height * 4];
        fixed (byte* p = pixels) Read(t.Framebuffer, t.Width, t.Height, PixelType.UnsignedByte, p);
        return pixels;
    }

    public float[] ReadPixelsFloat(IRenderTarget target)
    {
        var t = Own(target);
        var pixels = new float[t.Width * t.Height * 4];
        fixed (float* p = pixels) Read(t.Framebuffer, t.Width, t.Height, PixelType.Float, p);
        return pixels;
    }

    /// <summary>The bytes of a picture, through a framebuffer made for the read.</summary>
    public byte[] ReadPixelsRgba8(ITexture texture)
    {
        if (texture is not GlImage { IsCreated: true } image) throw new ArgumentException("not a live texture of this GPU", nameof(texture));
        var framebuffer = Gl.GenFramebuffer();
        try
        {
            State.BindFramebuffer(framebuffer);
            Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, image.Texture, 0);
            var pixels = new byte[image.Width * image.Height * 4];
            fixed (byte* p = pixels) Read(framebuffer, image.Width, image.Height, PixelType.UnsignedByte, p);
            return pixels;
        }
        finally
        {
            State.FramebufferDeleted(framebuffer);
            Gl.DeleteFramebuffer(framebuffer);
        }
    }

    /// <summary>Reads a framebuffer's first colour buffer, or the window's back buffer for framebuffer 0.</summary>
    public void Read(uint framebuffer, int width, int height, PixelType type, void* destination)
    {
        Waits++;
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, framebuffer);
        Gl.ReadBuffer(framebuffer == 0 ? ReadBufferMode.Back : ReadBufferMode.ColorAttachment0);
        // Another renderer may have left a wider row alignment, which would write past the end of the array.
        Gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        Gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, type, destination);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        State.FramebufferChanged();
        var error = Error();
        if (error != GLEnum.NoError) throw new GlException($"Reading {width}x{height} pixels from framebuffer {framebuffer} failed: {error}");
    }
}
