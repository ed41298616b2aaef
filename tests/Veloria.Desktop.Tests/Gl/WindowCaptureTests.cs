/*
 * Paints the window's own framebuffer in two colours and checks that its capture comes back as
 * three bytes per pixel with the top row first, at full and at half size.
 */
using Silk.NET.OpenGL;
using Veloria.Desktop.Presentation;

namespace Veloria.Desktop.Tests.Gl;

[Collection(GlCollection.Name)]
public sealed class WindowCaptureTests(GlContext gl)
{
    static readonly byte[] Top = [0, 0, 255], Bottom = [255, 0, 0];

    [Theory]
    [InlineData(GlContext.WindowWidth, GlContext.WindowHeight)]
    [InlineData(GlContext.WindowWidth / 2, GlContext.WindowHeight / 2)]
    public void Capture_is_upright_at_the_requested_size(int width, int height)
    {
        var rgb = gl.Run((window, gpu) =>
        {
            var (w, h) = window.PixelSize();
            var g = gpu.Gl;
            g.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            g.Viewport(0, 0, (uint)w, (uint)h);
            g.Enable(EnableCap.ScissorTest);
            // OpenGL counts rows from the bottom, so a scissor box at y 0 covers the lower half.
            // Red therefore ends up at the bottom, and a capture left unflipped would begin with
            // red.
            g.Scissor(0, 0, (uint)w, (uint)(h / 2));
            g.ClearColor(1, 0, 0, 1);
            g.Clear(ClearBufferMask.ColorBufferBit);
            g.Scissor(0, h / 2, (uint)w, (uint)(h - h / 2));
            g.ClearColor(0, 0, 1, 1);
            g.Clear(ClearBufferMask.ColorBufferBit);
            g.Disable(EnableCap.ScissorTest);
            return WindowCapture.CaptureRgb(gpu, 0, w, h, width, height);
        });

        Assert.Equal(width * height * 3, rgb.Length);
        Assert.Equal(Top, rgb[..3]);
        Assert.Equal(Bottom, rgb[^3..]);
    }
}
