/*
 * Adds a framebuffer, name and format to the texture held by the base class, and owns both OpenGL
 * objects. Dispose releases the framebuffer, then lets the base class delete the texture, after
 * which IsCreated is false and GlGpu refuses the target.
 */
using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

/// <summary>A texture with the framebuffer that draws into it.</summary>
public sealed class GlRenderTarget : GlImage, IRenderTarget
{
    internal GlRenderTarget(GL gl, GlState state, string name, RenderTargetFormat format, uint texture, uint framebuffer, int width, int height)
        : base(gl, state, texture, width, height)
    {
        Name = name;
        Format = format;
        Framebuffer = framebuffer;
    }

    public string Name { get; }
    public RenderTargetFormat Format { get; }
    public uint Framebuffer { get; private set; }

    public override string ToString() => $"render target \"{Name}\" {Width}x{Height} {Format}";

    public override void Dispose()
    {
        // Zero means already released, so disposing twice is harmless.
        if (Framebuffer != 0)
        {
            State.FramebufferDeleted(Framebuffer);
            Gl.DeleteFramebuffer(Framebuffer);
            Framebuffer = 0;
        }
        base.Dispose();
    }
}
