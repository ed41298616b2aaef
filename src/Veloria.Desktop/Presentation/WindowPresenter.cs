using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Simulation;

namespace Veloria.Desktop.Presentation;

/// <summary>Draws the window's picture each frame: the scene's output image over the whole window, or the background colour before there is one.</summary>
public sealed class WindowPresenter(SdlWindow window, GlGpu gpu)
{
    /// <summary>The scene's full-screen picture; the simulation gives it the result image.</summary>
    public OutputImage? Output { get; set; }

    /// <summary>Deep indigo: dark enough for the fluid's colours to stand out, never mistaken for a black, dead window.</summary>
    public static readonly (float R, float G, float B) Background = (0.09f, 0.06f, 0.24f);

    /// <summary>Fills the back buffer; what it shows stays readable until <see cref="Swap"/>.</summary>
    public void Draw()
    {
        var (w, h) = window.PixelSize();
        if (Output?.texture is { IsCreated: true } image)
        {
            gpu.BlitToWindow(image, w, h);
            return;
        }
        var gl = window.Gl;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        gl.Viewport(0, 0, (uint)w, (uint)h);
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.ClearColor(Background.R, Background.G, Background.B, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit);
    }

    public void Swap()
    {
        window.SwapBuffers();
        // The menu renderer and the capture drew with OpenGL directly since the simulation's last pass.
        gpu.ForgetState();
    }
}
