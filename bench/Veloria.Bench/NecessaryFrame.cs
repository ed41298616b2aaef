using Veloria.Desktop.Gpu;
using Veloria.Desktop.Sdl;
using Veloria.Graphics;
using Veloria.Platform;
using Veloria.TestSupport;

namespace Veloria.Bench;

/// <summary>
/// The least any frame of the app must do, whatever its settings: carry the dye one step (one read of the dye
/// into the other target of its pair, at the dye's size), compose the result image from it (one read into a
/// target of the result's size) and present that over the window, each pass with a trivial shader. With
/// <paramref name="presentOnly"/> just the present. A real frame's time over this one's is what its settings add
/// to the work a fluid on this screen cannot do without.
/// </summary>
sealed class NecessaryFrame : IDisposable
{
    readonly GlGpu gpu;
    readonly SdlWindow window;
    readonly Material material = new(ProbePasses.Program);
    readonly IRenderTarget dyeA, dyeB, result;
    readonly bool presentOnly;
    bool flipped;

    public NecessaryFrame(GlGpu gpu, SdlWindow window, (int Width, int Height) dye, (int Width, int Height) resultSize, bool presentOnly)
    {
        (this.gpu, this.window, this.presentOnly) = (gpu, window, presentOnly);
        dyeA = gpu.CreateRenderTarget("necessary dye", dye.Width, dye.Height, RenderTargetFormat.RGBAHalf);
        dyeB = gpu.CreateRenderTarget("necessary dye", dye.Width, dye.Height, RenderTargetFormat.RGBAHalf);
        result = gpu.CreateRenderTarget("necessary result", resultSize.Width, resultSize.Height, RenderTargetFormat.RGBAHalf);
        gpu.Clear(dyeA, 0.2f, 0.4f, 0.6f, 1);
        gpu.Clear(result, 0.2f, 0.4f, 0.6f, 1);
    }

    public string Name => presentOnly ? "present" : "necessary";

    public string Sizes => $"dye={dyeA.Width}x{dyeA.Height} result={result.Width}x{result.Height} window={window.PixelWidth}x{window.PixelHeight}";

    public List<double> Times { get; } = [];

    public void Draw()
    {
        if (!presentOnly)
        {
            var (from, to) = flipped ? (dyeB, dyeA) : (dyeA, dyeB);
            flipped = !flipped;
            gpu.DrawCopy(material, from, to);
            gpu.DrawCopy(material, to, result);
        }
        var (w, h) = window.PixelSize();
        gpu.BlitToWindow(result, 0, w, h);
    }

    /// <summary>A block of frames as <see cref="FrameBench"/> measures the real ones; the first still holds the work before it.</summary>
    public void MeasureBlock(FramePacer pacer, int frames)
    {
        Draw();
        pacer.FrameQueued();
        for (var i = 0; i < frames; i++)
        {
            Draw();
            Times.Add(pacer.FrameQueued());
        }
    }

    public void Dispose()
    {
        material.Dispose();
        dyeA.Dispose();
        dyeB.Dispose();
        result.Dispose();
    }
}
