using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

// The window's picture: the window's own framebuffer (0), or one standing in for it.
public sealed partial class GlGpu
{
    /// <summary>
    /// Scales the image over the whole window's picture in <paramref name="windowFramebuffer"/> with linear
    /// filtering and leaves that framebuffer bound, so what draws next (the menu) lands on top of it.
    /// </summary>
    public void BlitToWindow(IRenderTarget image, uint windowFramebuffer, int windowWidth, int windowHeight)
    {
        var t = Own(image);
        State.PrepareDraw(EmptyVertexArray);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, t.Framebuffer);
        Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, windowFramebuffer);
        Gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, windowWidth, windowHeight, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
        State.FramebufferChanged();
        State.BindFramebuffer(windowFramebuffer);
        State.Viewport(windowWidth, windowHeight);
    }
}
