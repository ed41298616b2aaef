using Silk.NET.OpenGL;
using Veloria.Platform;

namespace Veloria.Desktop.Gpu;

// Read-back that never waits: the picture is scaled on the GPU into a target of the wanted size, then copied
// into a pixel buffer object with a fence behind it; the CPU maps the buffer only once the fence has passed.
public sealed partial class GlGpu
{
    public IReadBack CreateReadBack(int width, int height) => new GlReadBack(this, width, height, asStored: false);

    public IReadBack CreateStoredReadBack(int width, int height) => new GlReadBack(this, width, height, asStored: true);

    /// <summary>
    /// Scales the middle of <paramref name="source"/> with the shape of <paramref name="target"/> over all of it,
    /// upside down, so the target's first row in memory is the picture's top row.
    /// </summary>
    internal void BlitFilledFlipped(IRenderTarget source, IRenderTarget target)
    {
        var s = Own(source);
        var t = Own(target);
        var (x0, y0, x1, y1) = Veloria.Graphics.CentreCrop.Of(s.Width, s.Height, t.Width, t.Height);
        State.PrepareDraw(EmptyVertexArray);
        Gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, s.Framebuffer);
        Gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, t.Framebuffer);
        Gl.BlitFramebuffer(x0, y0, x1, y1, 0, t.Height, t.Width, 0, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
        State.FramebufferChanged();
    }
}
