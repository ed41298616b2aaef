using Silk.NET.OpenGL;
using StbImageWriteSharp;
using Veloria.Desktop.Gpu;
using Veloria.Platform;
using Veloria.Storage;

namespace Veloria.Desktop.Presentation;

/// <summary>The window's back buffer as a picture, before it is swapped away.</summary>
public static unsafe class WindowCapture
{
    /// <summary>
    /// RGB bytes, top row first, at exactly <paramref name="width"/> x <paramref name="height"/>, of the window's
    /// picture in <paramref name="framebuffer"/> (0: the back buffer): a drawable of another size (a high-density
    /// display) is scaled to it.
    /// </summary>
    public static byte[] CaptureRgb(GlGpu gpu, uint framebuffer, int drawableWidth, int drawableHeight, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        if (drawableWidth == width && drawableHeight == height)
        {
            fixed (byte* p = rgba) gpu.Read(framebuffer, width, height, PixelType.UnsignedByte, p);
        }
        else
        {
            using var scaled = (GlRenderTarget)gpu.CreateRenderTarget("window capture", width, height, RenderTargetFormat.RGBA8);
            var gl = gpu.Gl;
            gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, framebuffer);
            gl.ReadBuffer(framebuffer == 0 ? ReadBufferMode.Back : ReadBufferMode.ColorAttachment0);
            gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, scaled.Framebuffer);
            gl.BlitFramebuffer(0, 0, drawableWidth, drawableHeight, 0, 0, width, height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Linear);
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            fixed (byte* p = rgba) gpu.Read(scaled.Framebuffer, width, height, PixelType.UnsignedByte, p);
        }
        return FlipToRgb(rgba, width, height);
    }

    /// <summary>OpenGL's rows run bottom to top and its alpha is whatever was cleared; a picture file wants neither.</summary>
    public static byte[] FlipToRgb(ReadOnlySpan<byte> rgbaBottomUp, int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            var source = rgbaBottomUp.Slice((height - 1 - y) * width * 4, width * 4);
            var row = rgb.AsSpan(y * width * 3, width * 3);
            for (var x = 0; x < width; x++)
            {
                row[x * 3] = source[x * 4];
                row[x * 3 + 1] = source[x * 4 + 1];
                row[x * 3 + 2] = source[x * 4 + 2];
            }
        }
        return rgb;
    }

    public static void WritePng(string path, byte[] rgb, int width, int height)
    {
        using var encoded = new MemoryStream();
        new ImageWriter().WritePng(rgb, width, height, ColorComponents.RedGreenBlue, encoded);
        AtomicFile.WriteAllBytes(path, encoded.GetBuffer().AsMemory(0, (int)encoded.Length));
    }
}
