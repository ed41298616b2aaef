using Silk.NET.OpenGL;
using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Platform;
using Veloria.Simulation;

namespace Veloria.Desktop.Presentation;

/// <summary>
/// Draws the window's picture each frame: the scene's output image over the whole window, or the background
/// colour before there is one. A headless window draws into a framebuffer of its own: the offscreen driver's
/// back buffer keeps the size the window opened with, so after a resize it would hold only part of the picture.
/// </summary>
public sealed class WindowPresenter(SdlWindow window, GlGpu gpu, bool headless) : IDisposable
{
    GlRenderTarget? headlessPicture;

    /// <summary>The scene's full-screen picture; the simulation gives it the result image.</summary>
    public OutputImage? Output { get; set; }

    /// <summary>Deep indigo: dark enough for the fluid's colours to stand out, never mistaken for a black, dead window.</summary>
    public static readonly (float R, float G, float B) Background = (0.09f, 0.06f, 0.24f);

    /// <summary>Where this frame's picture is drawn and read: the window's back buffer (0), or the headless picture.</summary>
    public uint Framebuffer => headlessPicture?.Framebuffer ?? 0;

    /// <summary>Fills the window's picture at its current size; what it shows stays readable until <see cref="Swap"/>.</summary>
    public void Draw()
    {
        var (w, h) = window.PixelSize();
        if (headless) FitHeadlessPicture(w, h);
        if (Output?.texture is { IsCreated: true } image)
        {
            gpu.BlitToWindow(image, Framebuffer, w, h);
            return;
        }
        var gl = window.Gl;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.Viewport(0, 0, (uint)w, (uint)h);
        gl.Disable(EnableCap.ScissorTest);
        gl.ColorMask(true, true, true, true);
        gl.ClearColor(Background.R, Background.G, Background.B, 1f);
        gl.Clear(ClearBufferMask.ColorBufferBit);
    }

    void FitHeadlessPicture(int width, int height)
    {
        if (width <= 0 || height <= 0 || headlessPicture is { } p && p.Width == width && p.Height == height) return;
        headlessPicture?.Dispose();
        headlessPicture = (GlRenderTarget)gpu.CreateRenderTarget("headless window", width, height, RenderTargetFormat.RGBA8);
    }

    public void Swap()
    {
        window.SwapBuffers();
        // The menu renderer and the capture drew with OpenGL directly since the simulation's last pass.
        gpu.ForgetState();
    }

    public void Dispose()
    {
        headlessPicture?.Dispose();
        headlessPicture = null;
    }
}
