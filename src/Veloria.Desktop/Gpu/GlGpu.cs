using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>
/// The OpenGL 3.3 side of the app's GPU contract. It runs on the thread that owns the context and
/// leaves the default framebuffer bound after each call, so the window's own drawing never lands in a
/// render target by accident. Passes and materials join this class in their own files.
/// </summary>
public sealed unsafe partial class GlGpu(GL gl) : IGpu
{
    public GL Gl { get; } = gl;

    public IRenderTarget CreateRenderTarget(string name, int width, int height, RenderTargetFormat format)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target \"{name}\" needs a positive size, got {width}x{height}");
        var storage = GlFormats.Of(format);
        DrainErrors();

        var texture = Gl.GenTexture();
        Gl.BindTexture(TextureTarget.Texture2D, texture);
        Gl.TexImage2D(TextureTarget.Texture2D, 0, storage.Internal, (uint)width, (uint)height, 0, storage.Format, storage.Type, null);
        var error = Gl.GetError();
        if (error != GLEnum.NoError)
        {
            Gl.DeleteTexture(texture);
            throw new GlException($"Render target \"{name}\" {width}x{height} in {format} ({storage.GlName}) could not be allocated: {error}");
        }

        var framebuffer = Gl.GenFramebuffer();
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        Gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, texture, 0);
        var status = Gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            Gl.DeleteFramebuffer(framebuffer);
            Gl.DeleteTexture(texture);
            throw new GlException($"Render target \"{name}\" {width}x{height} in {format} ({storage.GlName}) is not renderable here: framebuffer status {status}");
        }

        return new GlRenderTarget(Gl, name, format, texture, framebuffer, width, height);
    }

    public ITexture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba8)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, got {width}x{height}");
        if (rgba8.Length != checked(width * height * 4))
            throw new ArgumentException($"a {width}x{height} RGBA8 texture needs {width * height * 4} bytes, got {rgba8.Length}", nameof(rgba8));
        DrainErrors();

        var texture = Gl.GenTexture();
        Gl.BindTexture(TextureTarget.Texture2D, texture);
        // Rows of odd widths are packed tightly in the span, not padded to four bytes.
        Gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        fixed (byte* pixels = rgba8)
            Gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        var error = Gl.GetError();
        if (error != GLEnum.NoError)
        {
            Gl.DeleteTexture(texture);
            throw new GlException($"Texture {width}x{height} (GL_RGBA8) could not be created: {error}");
        }
        return new GlTexture(Gl, texture, width, height);
    }

    public void Clear(IRenderTarget target, float r, float g, float b, float a)
    {
        var t = Own(target);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, t.Framebuffer);
        Gl.Viewport(0, 0, (uint)t.Width, (uint)t.Height);
        // A clear obeys the scissor box and colour mask that the menu renderer may have left behind.
        Gl.Disable(EnableCap.ScissorTest);
        Gl.ColorMask(true, true, true, true);
        Gl.ClearColor(r, g, b, a);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
        Gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
    }

    static GlRenderTarget Own(IRenderTarget target) => target switch
    {
        GlRenderTarget { IsCreated: true } t => t,
        GlRenderTarget t => throw new ObjectDisposedException(t.ToString()),
        _ => throw new ArgumentException($"{target.Name} was not created by this GPU", nameof(target)),
    };

    // A stale error from an earlier call would otherwise be blamed on the next allocation.
    void DrainErrors()
    {
        for (var i = 0; i < 16 && Gl.GetError() != GLEnum.NoError; i++) { }
    }
}
