using Silk.NET.OpenGL;
using Veloria.Desktop.Sdl;

namespace Veloria.Desktop.Presentation;

/// <summary>Draws the window's picture each frame. Until the simulation arrives the picture is the background colour alone.</summary>
public sealed class WindowPresenter(SdlWindow window)
{
    /// <summary>Deep indigo: dark enough for the fluid's colours to stand out, never mistaken for a black, dead window.</summary>
    public static readonly (float R, float G, float B) Background = (0.09f, 0.06f, 0.24f);

    /// <summary>Fills the back buffer; what it shows stays readable until <see cref="Swap"/>.</summary>
    public void Draw()
    {
        var gl = window.Gl;
        var (w, h) = window.PixelSize();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)w, (uint)h);
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.ClearColor(Background.R, Background.G, Background.B, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit);
    }

    public void Swap() => window.SwapBuffers();
}
