using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

// The window's own framebuffer.
public sealed partial class GlGpu
{
    /// <summary>
    /// Scales the image over the whole window with linear filtering and leaves the window's framebuffer bound,
    /// so what draws next (the menu) lands on top of it.
    /// </summary>
    public void BlitToWindow(IRenderTarget image, int windowWidth, int windowHeight)
    {
        var t = Own(image);
        State.PrepareDraw(EmptyVertexArray);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, t.Framebuffer);
        Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, 0);
        Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, windowWidth, windowHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
        State.FramebufferChanged();
        State.BindFramebuffer(0);
        State.Viewport(windowWidth, windowHeight);
    }
}
